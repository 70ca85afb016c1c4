using Packer.Bundles;
using Platform.Assets;

namespace Framework.Tests.Packing;

/// <summary>A package folder keeps the version packed and the one before; older manifests and the bundles only they list go.</summary>
public sealed class DistPruningTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "dist-prune-" + Guid.NewGuid().ToString("N"));
    private string Dist => Path.Combine(_root, "dist");
    private string Package => Path.Combine(Dist, "DefaultPackage");

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>Packs a content folder holding one text file in each of <paramref name="folders"/>.</summary>
    private PackResult Pack(string version, params string[] folders)
    {
        string content = Path.Combine(_root, "content-" + version);
        if (Directory.Exists(content)) Directory.Delete(content, recursive: true);
        foreach (string folder in folders)
        {
            Directory.CreateDirectory(Path.Combine(content, folder));
            File.WriteAllText(Path.Combine(content, folder, "note.txt"), folder + version);
        }
        return BundlePacker.Pack(content, Dist, "DefaultPackage", version);
    }

    private string[] Manifests() => Directory.GetFiles(Package, "*.manifest.json").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    private string[] Bundles() => Directory.GetFiles(Package, "*.ab").Select(Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    [Fact]
    public void The_third_pack_drops_the_first_version_and_the_bundle_only_it_listed()
    {
        Pack("v1", "Shared", "Old");
        File.WriteAllText(Path.Combine(Package, PackageManifest.FileNameOf("DefaultPackage", "v1") + ".sig"), "signature");
        Pack("v2", "Shared", "Middle");
        Assert.Equal(new[] { "DefaultPackage_v1.manifest.json", "DefaultPackage_v2.manifest.json" }, Manifests());
        Assert.Contains("defaultpackage_old.ab", Bundles()); // still listed by the previous version

        var third = Pack("v3", "Shared", "New");

        Assert.Equal(new[] { "DefaultPackage_v2.manifest.json", "DefaultPackage_v3.manifest.json" }, Manifests());
        Assert.Equal(new[] { "defaultpackage_middle.ab", "defaultpackage_new.ab", "defaultpackage_shared.ab" }, Bundles());
        Assert.Equal(new[] { "DefaultPackage_v1.manifest.json", "DefaultPackage_v1.manifest.json.sig", "defaultpackage_old.ab" }, third.Removed.Order(StringComparer.Ordinal));
        Assert.Equal("v3", File.ReadAllText(Path.Combine(Package, PackageManifest.VersionFileNameOf("DefaultPackage"))));
    }

    [Fact]
    public void Packing_the_same_version_again_keeps_the_one_before_it()
    {
        Pack("v1", "A");
        Pack("v2", "B");
        Pack("v2", "B");

        Assert.Equal(new[] { "DefaultPackage_v1.manifest.json", "DefaultPackage_v2.manifest.json" }, Manifests());
        Assert.Equal(new[] { "defaultpackage_a.ab", "defaultpackage_b.ab" }, Bundles());
    }

    [Fact]
    public void An_unreadable_manifest_is_pruned_and_the_previous_one_stays()
    {
        Pack("v1", "A");
        Pack("v2", "B");
        File.WriteAllText(Path.Combine(Package, "DefaultPackage_broken.manifest.json"), "not a manifest");

        var result = Pack("v3", "C");

        Assert.Equal(new[] { "DefaultPackage_v2.manifest.json", "DefaultPackage_v3.manifest.json" }, Manifests());
        Assert.Contains("DefaultPackage_broken.manifest.json", result.Removed);
    }
}
