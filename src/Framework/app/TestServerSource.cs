/*
 * Test server choices: local_server1 to local_server10 take 0 to 9, test1 to test4 continue at 10.
 */
namespace FrameWork;

public enum TestServerSource
{
    local_server1 = 0,
    local_server2 = 1,
    local_server3 = 2,
    local_server4 = 3,
    local_server5 = 4,
    local_server6 = 5,
    local_server7 = 6,
    local_server8 = 7,
    local_server9 = 8,
    local_server10 = 9,
    test1 = 10,
    test2 = 11,
    test3 = 12,
    test4 = 13,
}
