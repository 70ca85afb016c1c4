using System.Text.Json.Nodes;
using FrameWork;
using Framework.Tests.Support;
using Patch.Config;
using Platform.Assets;

namespace Framework.Tests.Patch;

/// <summary>
/// A whole update's world against the development server (patch screen, signed distribution, version
/// reply); one test's, made and disposed inside the test so the engine run ends with it.
/// </summary>
internal sealed class UpdateRig : IDisposable
{
    public const string Dist = "/res/PC/publish/distribution/";
    public readonly DistributionBuilder _dist = new();
    public readonly DevServerHost _server;
    public readonly PatchScreen _screen;

    /// <summary>The three bundles most tests need: a UI bundle, a code file and a one-byte table bundle.</summary>
    public static readonly (string Name, byte[] Bytes)[] DefaultFiles =
    {
        ("ui.ab", DistributionBuilder.Bytes(40_000, 1)),
        ("game.dll.bytes.rawfile", DistributionBuilder.Bytes(9_000, 2)),
        ("tables.ab", DistributionBuilder.Bytes(1, 3)),
    };

    public UpdateRig(params (string Name, byte[] Bytes)[] files)
    {
        _screen = new PatchScreen();
        _server = new DevServerHost(_dist.Folder);
        PatchConfig.versionServerUrls = _server.VersionUrl;
        PatchConfig.manifestPublicKey = _dist.PublicKey;
        FrameworkTestHooks.NetworkProbe = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        ServeServers("{base}/res");
        foreach (var (name, bytes) in files.Length == 0 ? DefaultFiles : files) _dist.AddFile(name, bytes);
        _dist.Publish("v1");
    }

    public void Dispose()
    {
        _server.Dispose();
        _screen.Dispose();
        _dist.Dispose();
    }

    public PatchWindow Window => _screen.Window;

    public void ServeServers(params string[] servers)
    {
        var reply = new JsonObject { ["status"] = 0, ["ret"] = 0, ["res_url"] = servers[0], ["res_urls"] = new JsonArray(servers.Select(s => (JsonNode)s!).ToArray()) };
        _server.SetScenario(new JsonObject { ["reply"] = reply }.ToJsonString());
    }

    public string CacheFile(string name) => Path.Combine(PackageCache.RootFolder, "DefaultPackage", name);

    public (ResourceUpdate update, Task<ResourceUpdateState> task) Start(CancellationToken token = default)
    {
        var update = new ResourceUpdate();
        return (update, update.CheckUpdate(token));
    }

    public bool BoxShown() => Window.currentTip?.ActiveSelf == true;
}
