using System.Net.Http.Headers;

namespace DevServer;

/// <summary>Writes answer bodies: byte ranges, the body faults (corrupt, truncate, slow, endless) and the count of bytes sent.</summary>
internal static class ServedBody
{
    public static async Task Write(HttpContext ctx, RequestLog log, ReadOnlyMemory<byte> body, string contentType, Fault? fault, bool allowRange)
    {
        string path = ctx.Request.Path.Value ?? "/";
        ctx.Response.ContentType = contentType;
        int from = 0, length = body.Length;
        if (allowRange)
        {
            ctx.Response.Headers.AcceptRanges = "bytes";
            if (RangeOf(ctx.Request.Headers.Range.ToString(), body.Length) is { } range)
            {
                if (range.from >= body.Length)
                {
                    ctx.Response.StatusCode = 416;
                    ctx.Response.Headers.ContentRange = $"bytes */{body.Length}";
                    return;
                }
                (from, length) = (range.from, range.to - range.from + 1);
                ctx.Response.StatusCode = 206;
                ctx.Response.Headers.ContentRange = $"bytes {from}-{range.to}/{body.Length}";
            }
        }
        var slice = body.Slice(from, length);
        ctx.Response.ContentLength = length;
        if (fault?.Kind == FaultKind.Corrupt && length > 0)
        {
            var copy = slice.ToArray();
            for (int i = 0; i < copy.Length; i += Math.Max(1, copy.Length / 16)) copy[i] ^= 0x5A;
            slice = copy;
        }
        try
        {
            if (fault?.Kind == FaultKind.Truncate)
            {
                await Send(ctx, log, path, slice[..(length / 2)], 0);
                // Long enough for the client to read what was sent: a reset that overtakes the bytes would drop them.
                await Task.Delay(100, ctx.RequestAborted);
                ctx.Abort();
                return;
            }
            await Send(ctx, log, path, slice, fault?.Kind == FaultKind.Slow ? fault.BytesPerSecond : 0);
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
    }

    /// <summary>Bytes until the client hangs up (or 1 GiB has gone), with no length announced.</summary>
    public static async Task Endless(HttpContext ctx, RequestLog log, string path)
    {
        ctx.Response.ContentType = "application/octet-stream";
        var chunk = new byte[64 * 1024];
        Array.Fill(chunk, (byte)'7');
        try
        {
            for (long sent = 0; sent < 1L << 30 && !ctx.RequestAborted.IsCancellationRequested; sent += chunk.Length)
            {
                await ctx.Response.Body.WriteAsync(chunk, ctx.RequestAborted);
                log.AddBytes(path, chunk.Length);
            }
        }
        catch (OperationCanceledException) { }
        catch (IOException) { }
        ctx.Abort();
    }

    /// <summary>Sends the bytes, at most <paramref name="bytesPerSecond"/> (0: at once), counting what went out.</summary>
    private static async Task Send(HttpContext ctx, RequestLog log, string path, ReadOnlyMemory<byte> bytes, long bytesPerSecond)
    {
        if (bytesPerSecond <= 0)
        {
            await ctx.Response.Body.WriteAsync(bytes, ctx.RequestAborted);
            await ctx.Response.Body.FlushAsync(ctx.RequestAborted);
            log.AddBytes(path, bytes.Length);
            return;
        }
        // Ten slices a second, each waiting for its moment, so the rate holds over the whole body.
        int slice = (int)Math.Clamp(bytesPerSecond / 10, 1, 1 << 20);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int sent = 0; sent < bytes.Length;)
        {
            int n = Math.Min(slice, bytes.Length - sent);
            await ctx.Response.Body.WriteAsync(bytes.Slice(sent, n), ctx.RequestAborted);
            await ctx.Response.Body.FlushAsync(ctx.RequestAborted);
            log.AddBytes(path, n);
            sent += n;
            var due = TimeSpan.FromSeconds((double)sent / bytesPerSecond) - clock.Elapsed;
            if (due > TimeSpan.Zero && sent < bytes.Length) await Task.Delay(due, ctx.RequestAborted);
        }
    }

    /// <summary>One range "bytes=N-" or "bytes=N-M" (clamped to the body), or null for none or for a form not served.</summary>
    private static (int from, int to)? RangeOf(string header, int length)
    {
        if (string.IsNullOrEmpty(header) || !RangeHeaderValue.TryParse(header, out var parsed) || parsed.Unit != "bytes" || parsed.Ranges.Count != 1) return null;
        var r = parsed.Ranges.First();
        if (r.From is not { } from) return null;
        long to = Math.Min(r.To ?? length - 1, length - 1);
        if (from < length && to < from) return null;
        return ((int)Math.Min(from, int.MaxValue), (int)Math.Max(to, from));
    }
}
