/*
 * Checks that a stream is returned whole up to its cap, and that one byte more raises
 * InvalidDataException.
 */
using Engine.Networking;
using Xunit;

namespace Engine.Tests.Networking;

public class BoundedReadTests
{
    /// <summary>
    /// The int.MaxValue row would expose a cap + 1 that overflows, or a buffer allocated at the
    /// size of the cap.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(10, 10, true)]
    [InlineData(11, 10, false)]
    [InlineData(200_000, 200_000, true)]
    [InlineData(200_001, 200_000, false)]
    [InlineData(1000, int.MaxValue, true)]
    public async Task A_reply_is_read_whole_up_to_its_cap_and_fails_past_it(int length, int cap, bool fits)
    {
        byte[] bytes = Enumerable.Range(0, length).Select(i => (byte)i).ToArray();
        Task<byte[]> read = BoundedRead.ReadAll(new MemoryStream(bytes), cap, "reply", CancellationToken.None);
        if (fits) Assert.Equal(bytes, await read);
        else Assert.Contains("longer than its cap of " + cap, (await Assert.ThrowsAsync<InvalidDataException>(() => read)).Message);
    }
}
