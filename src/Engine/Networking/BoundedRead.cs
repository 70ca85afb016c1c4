namespace Engine.Networking;

/// <summary>Reads a reply body whole, but never more than a cap: a reply that goes on past it fails.</summary>
public static class BoundedRead
{
    public static async Task<byte[]> ReadAll(Stream body, int maxBytes, string source, CancellationToken token)
    {
        using var kept = new MemoryStream();
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        var buffer = new byte[(int)Math.Min(81920L, maxBytes + 1L)];
        int n;
        while ((n = await body.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (kept.Length + n > maxBytes) throw new InvalidDataException($"{source}: the reply is longer than its cap of {maxBytes} bytes");
            kept.Write(buffer, 0, n);
        }
        return kept.ToArray();
    }
}
