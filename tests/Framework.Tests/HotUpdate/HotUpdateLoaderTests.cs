using Framework.Tests.Resources;
using Engine;
using FrameWork;
using Framework.Tests.Foundation;
using Framework.Tests.Support;

namespace Framework.Tests.HotUpdate;

public class HotUpdateLoaderTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the engine run exists by the time the
    /// ResourceManager component is added.
    /// </summary>
    private readonly EngineRun _run = new();
    private readonly LogCapture _log = new();

    public HotUpdateLoaderTests()
    {
        new SceneObject("ResourceManager").AddComponent<ResourceManager>();
    }

    public void Dispose()
    {
        TestAssets.ByPath.Clear();
        _log.Dispose();
        _run.Dispose();
    }

    /// <summary>
    /// Steps the host until the task completes, within a limit, instead of blocking on it.
    /// GetResult is called only on a finished task and rethrows a failure as its own type, not
    /// wrapped in an AggregateException.
    /// </summary>
    private bool Load(HotUpdateLoader loader, CancellationToken token = default)
    {
        var task = loader.LoadHotfixCode(token);
        Assert.True(_run.Host.RunUntil(() => task.IsCompleted, 3000, 1), "the load did not end");
        return task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Worker threads that outlive the load would hang here, so each join has a five-second limit.
    /// </summary>
    private static void AssertWorkersEnd(HotUpdateLoader loader)
    {
        foreach (var t in loader.workers) Assert.True(t.Join(TimeSpan.FromSeconds(5)), "a worker kept running");
    }

    /// <summary>
    /// The pool has one thread per processor but at least four: 2 processors still give 4 threads,
    /// while 8 give 8.
    /// </summary>
    [Theory]
    [InlineData(2, 4)]
    [InlineData(4, 4)]
    [InlineData(8, 8)]
    public void Loads_the_metadata_and_the_four_modules_on_a_pool_sized_by_processors(int processors, int threads)
    {
        FrameworkTestHooks.ProcessorCount = processors;
        HotfixFiles.Samples(imageCount: 3).Install();
        var loader = new HotUpdateLoader();

        Assert.True(Load(loader));

        Assert.Equal(threads, loader.workers.Length);
        AssertWorkersEnd(loader);
        Assert.Equal("Game", loader.assembly!.GetName().Name);
        Assert.NotNull(loader.GetMethod("StartGame"));
        Assert.Null(loader.GetMethod("NoSuchMethod"));
        Assert.Contains("start dll load thread pool size " + threads, _log.TextsOf(LogType.Log));
        Assert.Contains(_log.TextsOf(LogType.Log), l => l.StartsWith("load aot dlls cost ", StringComparison.Ordinal));
        Assert.Contains(_log.TextsOf(LogType.Log), l => l.StartsWith("wait load aot dlls cost ", StringComparison.Ordinal));
        Assert.Equal(6, loader.resList.Count); // the list, the blob and the four modules

        // Disposing empties the resource list and drops the assembly, after which a method that
        // was found before resolves to null.
        loader.Dispose();
        Assert.Empty(loader.resList);
        Assert.Null(loader.assembly);
        Assert.Null(loader.GetMethod("StartGame"));
    }

    [Fact]
    public void An_empty_list_answers_true_and_a_cancelled_token_answers_false_before_any_thread()
    {
        var files = HotfixFiles.Samples(imageCount: 0);
        files.Install();
        // No images are listed, but the four modules are still there, so the load succeeds.
        Assert.True(Load(new HotUpdateLoader()));

        var cancelled = new HotUpdateLoader();
        // The token is cancelled before the call, so the load answers false with no worker
        // created.
        Assert.False(Load(cancelled, new CancellationToken(canceled: true)));
        Assert.Empty(cancelled.workers);
    }

    public static TheoryData<string, string> Rejections => new()
    {
        { "tampered module", "code file Battle.dll.bytes does not match the signed manifest" },
        { "unlisted module", "code file Game.dll.bytes is not listed in the signed manifest" },
        { "module that is no code", "load dll Config.dll fail " },
        { "missing module", "load dll Proto.dll.bytes fail: the code file is missing or not trusted" },
        { "tampered blob", "code file BaseAotDlls.dll.bytes does not match the signed manifest" },
        { "missing blob", "fail to load aot dll" },
        { "rejected image", "load dll Broken fail " },
        { "image past the blob", "load dll Late aot ,dll range is out of range" },
        { "list past the cap", "fail to load aot dll: AotElements needs 2000 bytes of metadata, more than the cap of 1024 bytes" },
        { "blob past the cap", "fail to load aot dll: BaseAotDlls.dll.bytes unpacks to more than the cap of 1024 bytes" },
    };

    [Theory]
    [MemberData(nameof(Rejections))]
    public void A_rejected_or_tampered_file_answers_false_and_ends_the_workers(string fault, string line)
    {
        var files = HotfixFiles.Samples(imageCount: 1);
        switch (fault)
        {
            case "tampered module": files.Files["Battle.dll.bytes"][200] ^= 0xFF; break;
            case "unlisted module": files.TrustedHashes.Remove("Game.dll.bytes"); break;
            case "module that is no code": files.Files["Config.dll.bytes"] = new byte[] { 1, 2, 3 }; files.TrustAll(); break;
            case "missing module": files.Files.Remove("Proto.dll.bytes"); files.TrustAll(); break;
            case "tampered blob": files.Files["BaseAotDlls.dll.bytes"][0] ^= 0x01; break;
            case "missing blob": files.Files.Remove("BaseAotDlls.dll.bytes"); files.TrustAll(); break;
            case "rejected image": files.SetImages(new[] { HotfixFiles.MetadataImage(), ("Broken", new byte[64]) }); files.TrustAll(); break;
            case "image past the blob":
                var image = HotfixFiles.MetadataImage();
                files.SetImages(new[] { image });
                files.SetList("{\"aotElement\":[{\"dllName\":\"Late\",\"offset\":1,\"size\":" + image.bytes.Length + "}]}");
                files.TrustAll();
                break;
            case "list past the cap":
                FrameworkTestHooks.AotBlobMaxBytes = 1024;
                files.SetList("{\"aotElement\":[{\"dllName\":\"Big\",\"offset\":1000,\"size\":1000}]}");
                files.TrustAll();
                break;
            case "blob past the cap":
                // A few KiB packed, 1 MiB unpacked, for a list that needs 100 bytes.
                FrameworkTestHooks.AotBlobMaxBytes = 1024;
                files.Files["BaseAotDlls.dll.bytes"] = Packer.Code.Lz4ChunkWriter.Pack(new byte[1 << 20]);
                files.SetList("{\"aotElement\":[{\"dllName\":\"Tiny\",\"offset\":0,\"size\":100}]}");
                files.TrustAll();
                break;
        }
        files.Install();
        var loader = new HotUpdateLoader();

        Assert.False(Load(loader));

        Assert.Contains(_log.TextsOf(LogType.Error), l => l.StartsWith(line, StringComparison.Ordinal));
        AssertWorkersEnd(loader);
        Assert.Null(loader.GetMethod("StartGame"));
    }

    /// <summary>
    /// In 32-bit arithmetic 2147483647 + 2147483647 wraps to -2, which a plain "offset + size &lt;=
    /// length" test would let through. The list is trusted again after the change, so its content
    /// is what fails and not its hash.
    /// </summary>
    [Theory]
    [InlineData("{\"aotElement\":[{\"dllName\":\"Neg\",\"offset\":-1,\"size\":4}]}")]
    [InlineData("{\"aotElement\":[{\"dllName\":\"Huge\",\"offset\":2147483647,\"size\":2147483647}]}")]
    [InlineData("not json")]
    public void A_bad_list_fails_the_stage_without_overflow(string list)
    {
        var files = HotfixFiles.Samples(imageCount: 1);
        files.SetList(list);
        files.TrustAll();
        files.Install();
        var loader = new HotUpdateLoader();

        Assert.False(Load(loader));

        Assert.True(_log.Lines.Any(l => l.Type is LogType.Exception or LogType.Error), "no error was logged");
        AssertWorkersEnd(loader);
    }

    [Fact]
    public void An_image_that_ends_at_the_end_of_the_blob_is_accepted()
    {
        // The only image has offset 0 and the size of the whole blob, so its end equals the blob
        // length: the upper bound is inclusive.
        var image = HotfixFiles.MetadataImage();
        var files = HotfixFiles.Samples(imageCount: 0);
        files.SetImages(new[] { image });
        files.TrustAll();
        files.Install();

        Assert.True(Load(new HotUpdateLoader()));
    }

    /// <summary>
    /// 4096 and 8192 are whole multiples of 4096, so no shorter block marks the end of the data;
    /// 4095 falls one byte short and 0 has no data.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4095)]
    [InlineData(4096)]
    [InlineData(8192)]
    public void Unpacking_ends_on_a_short_read_whatever_the_blob_length(int length)
    {
        var data = Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();
        Assert.Equal(data, AotBlob.Unpack(Packer.Code.Lz4ChunkWriter.Pack(data)).ToArray());
        // Input without any packed bytes must also unpack to nothing instead of failing.
        Assert.Equal(0, AotBlob.Unpack(Array.Empty<byte>()).Length);
    }
}
