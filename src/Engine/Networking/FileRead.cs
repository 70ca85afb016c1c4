/*
 * Turns rooted local paths into file addresses and reads such addresses from disk. AddressOf
 * escapes the path so that Read gets it back unescaped from LocalPath. Read then pushes the file
 * chunk by chunk into the download handler and returns failures as a result with a message.
 */
namespace Engine.Networking;

/// <summary>The file branch of <see cref="WebRequest"/>: a local file read in chunks into the download handler.</summary>
internal static class FileRead
{
    private const int ChunkSize = 64 * 1024;

    /// <summary>A file address for a rooted local path (kept verbatim); null for anything else.</summary>
    public static Uri? AddressOf(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Contains("://", StringComparison.Ordinal) || !Path.IsPathFullyQualified(text)) return null;
        string full = Path.GetFullPath(text).Replace('\\', '/');
        var escaped = string.Join('/', full.Split('/').Select(Uri.EscapeDataString));
        return new Uri("file://" + (escaped.StartsWith('/') ? escaped : "/" + escaped));
    }

    public static (WebRequestResult Result, string? Error) Read(Uri address, string method, DownloadHandler? into, CancellationToken abort)
    {
        string path = address.LocalPath;
        if (method != WebRequest.Get)
            return (WebRequestResult.ConnectionError, $"a file address can only be read with GET, not {method}: {path}");
        if (!File.Exists(path)) return (WebRequestResult.ConnectionError, "file not found: " + path);
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize, FileOptions.SequentialScan);
            var chunk = new byte[ChunkSize];
            int read;
            while ((read = file.Read(chunk, 0, chunk.Length)) > 0)
            {
                // Tested before the chunk is handed on, so an abort seen here delivers no more
                // data. An empty file skips the loop and succeeds.
                if (abort.IsCancellationRequested) return (WebRequestResult.ConnectionError, "Request aborted");
                into?.ReceiveData(chunk.AsSpan(0, read));
            }
            return (WebRequestResult.Success, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Covers a file removed or locked after the existence check; other exception types
            // pass to the caller.
            return (WebRequestResult.DataProcessingError, $"cannot read file {path}: {e.Message}");
        }
    }
}
