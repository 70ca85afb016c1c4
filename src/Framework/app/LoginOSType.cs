/*
 * Login platform codes; None is zero, so an unset field reads None.
 */
namespace FrameWork;

public enum LoginOSType
{
    None = 0,
    PC = 1,
    Android = 2,
    IOS = 3,
}
