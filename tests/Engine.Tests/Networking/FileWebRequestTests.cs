/*
 * Runs web requests against local files in a temporary folder made for the test instance. Requests
 * progress as the host runs frames, so tests go through Send, which steps it until the operation
 * is done.
 */
using Engine;
using Engine.Hosting;
using Engine.Networking;

namespace Engine.Tests.Networking;

public sealed class FileWebRequestTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "file-request-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();

    public FileWebRequestTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The caller owns the returned request and must dispose it. Up to 5000 frames with a 1 ms
    /// sleep give the background read time to finish.
    /// </summary>
    private WebRequest Send(string url, string method = WebRequest.Get)
    {
        var request = new WebRequest(url, method, new DownloadHandlerBuffer(), null);
        var op = request.SendWebRequest();
        Assert.True(_host.RunUntil(() => op.IsDone, maxFrames: 5000, sleepMsPerFrame: 1), "the request never finished");
        return request;
    }

    /// <summary>
    /// In an address, '#' would start a fragment and "%41" would decode to 'A'; in a plain path
    /// both must be taken literally.
    /// </summary>
    [Theory]
    [InlineData("plain.bin", false)]
    [InlineData("odd #name %41.bin", false)]
    [InlineData("plain.bin", true)]
    public void A_local_path_or_file_address_is_read_off_the_main_thread(string name, bool asFileUri)
    {
        var bytes = new byte[200_000];
        new Random(4).NextBytes(bytes);
        string path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, bytes);
        using var request = Send(asFileUri ? new Uri(path).AbsoluteUri : path);
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Null(request.Error);
        Assert.Equal(bytes, request.DownloadHandler!.Data);
        Assert.True(request.DownloadHandler.IsDone);
    }

    [Fact]
    public void A_missing_file_or_a_write_method_is_an_error()
    {
        using var missing = Send(Path.Combine(_folder, "nothing.bin"));
        Assert.Equal(WebRequestResult.ConnectionError, missing.Result);
        Assert.Contains("nothing.bin", missing.Error);

        File.WriteAllText(Path.Combine(_folder, "x.txt"), "x");
        // The file exists, so only the method can cause this error. The handler's data is then
        // empty, not null.
        using var post = Send(Path.Combine(_folder, "x.txt"), WebRequest.Post);
        Assert.Equal(WebRequestResult.ConnectionError, post.Result);
        Assert.Empty(post.DownloadHandler!.Data);
    }
}
