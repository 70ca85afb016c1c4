/*
 * Packs two text files, signs them and serves the result from nginx, while the development server
 * only answers the version request and names nginx as the download address. The client's update
 * then runs against both, and one text is read back through the asset system. The version address,
 * public key and network probe are static settings and have to be in place before the update
 * starts.
 */
using System.Text.Json.Nodes;
using FrameWork;
using Framework.Tests.Support;
using Packer.Bundles;
using Patch.Config;
using Platform.Assets;

namespace Framework.Tests.Patch;

/// <summary>The distribution folder on a plain static server (nginx), the version endpoint on the development server.</summary>
public sealed class NginxDistributionTests
{
    [Fact]
    public void Patches_packed_content_through_nginx_and_loads_an_asset_from_the_cache()
    {
        using var dist = new DistributionBuilder();
        string content = Path.Combine(dist.Root, "content");
        Directory.CreateDirectory(Path.Combine(content, "Texts"));
        File.WriteAllText(Path.Combine(content, "Texts", "hello.txt"), "你好, 补丁");
        File.WriteAllText(Path.Combine(content, "Texts", "second.txt"), new string('x', 5000));
        var packed = BundlePacker.Pack(content, dist.Root, "DefaultPackage", "n1");
        Packer.Signing.PackageSigner.SignFolder(packed.PackageFolder, dist.Keys);

        using var screen = new PatchScreen();
        // The mount path ends in PC/publish/distribution because the reply below gives the client
        // only the /cdn address, and it asks for its files under that suffix.
        using var nginx = new NginxServer(dist.Folder, "/cdn/PC/publish/distribution");
        using var server = new DevServerHost(Path.Combine(dist.Root, "unused"));
        server.SetScenario(new JsonObject
        {
            ["reply"] = new JsonObject { ["status"] = 0, ["res_url"] = nginx.BaseAddress + "/cdn", ["res_urls"] = new JsonArray(nginx.BaseAddress + "/cdn") },
        }.ToJsonString());
        PatchConfig.versionServerUrls = server.VersionUrl;
        PatchConfig.manifestPublicKey = dist.PublicKey;
        FrameworkTestHooks.NetworkProbe = () => NetworkReachability.ReachableViaLocalAreaNetwork;
        try
        {
            var update = new ResourceUpdate();
            Assert.Equal(ResourceUpdateState.UpdateSuccess, screen.Await(update.CheckUpdate(default)));
            var package = AssetSystem.GetPackage("DefaultPackage");
            Assert.Equal("n1", package.GetPackageVersion());
            var handle = package.LoadAssetSync<Engine.TextAsset>("Assets/RawResources/Texts/hello");
            Assert.Equal("你好, 补丁", ((Engine.TextAsset)handle.AssetObject!).Text);
        }
        finally
        {
            // The probe is static, so it is cleared even when an assertion throws; otherwise later
            // tests would see the faked network.
            FrameworkTestHooks.NetworkProbe = null;
        }
    }
}
