using Engine;
using FrameWork;
using Framework.Tests.Foundation;
using Framework.Tests.Support;
using Packer.Bundles;
using Platform.Assets;

namespace Framework.Tests.HotUpdate;

public class HotfixCodeTrustTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "trust-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Code_files_are_trusted_by_the_hashes_the_package_manifest_lists()
    {
        // The host is made inside the test: it owns the thread's synchronization context.
        using var run = new EngineRun();
        using var log = new LogCapture();
        byte[] game = Enumerable.Range(0, 5000).Select(i => (byte)(i * 31)).ToArray();
        byte[] list = System.Text.Encoding.UTF8.GetBytes("{\"aotElement\":[]}");
        string content = Path.Combine(_folder, "content", "HotFix");
        Directory.CreateDirectory(content);
        File.WriteAllBytes(Path.Combine(content, "Game.dll.bytes"), game);
        File.WriteAllBytes(Path.Combine(content, "AotElements.json"), list);
        string output = Path.Combine(_folder, "out");
        BundlePacker.Pack(Path.GetDirectoryName(content)!, output, AssetDefine.DefaultAssetPackage, "v1");
        var package = AssetSystem.CreatePackage(AssetDefine.DefaultAssetPackage);
        var init = package.InitializeAsync(new OfflinePlayModeParameters { BuildinRoot = output });
        Assert.True(run.Host.RunUntil(() => init.IsDone, 100));
        FrameworkTestHooks.TrustedCodeHashes = null;

        Assert.True(HotfixCodeTrust.Check("Game.dll.bytes", game));
        Assert.True(HotfixCodeTrust.Check("AotElements", list));
        game[10] ^= 1;
        Assert.False(HotfixCodeTrust.Check("Game.dll.bytes", game));
        Assert.False(HotfixCodeTrust.Check("Proto.dll.bytes", list));
        Assert.Equal(new[] { "code file Game.dll.bytes does not match the signed manifest", "code file Proto.dll.bytes is not listed in the signed manifest" },
            log.TextsOf(LogType.Error).Where(e => e.StartsWith("code file", StringComparison.Ordinal)));
    }
}
