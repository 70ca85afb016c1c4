/*
 * Builds a package folder from content files: assets are collected, grouped by bundle name, and
 * each group is written as one scrambled bundle file. The manifest grows along the way, and its
 * version can be derived from the stored bundles, so it is settled after the loop. Files are
 * published in dependency order: bundles, then manifest, then the version file that names it.
 * Pruning of older versions and the update of the built-in file list come last.
 */
using System.IO.Hashing;
using System.Security.Cryptography;
using FrameWork;
using Platform.Assets;

namespace Packer.Bundles;

/// <summary>What one pack run produced, and the files of older versions it removed.</summary>
public sealed record PackResult(string PackageFolder, PackageManifest Manifest, string BuildinListPath, IReadOnlyList<string> Removed);

/// <summary>
/// Packs a content folder into one package: one bundle per content folder (one per file of the code
/// folder, see <see cref="CodeFileBundles"/>), each stored scrambled
/// with <see cref="BundleScramble.Key"/>, plus the version file, the manifest and the built-in file list.
/// </summary>
public static class BundlePacker
{
    public static PackResult Pack(string contentFolder, string outputFolder, string packageName, string? version = null,
        string assetRoot = ContentCollector.DefaultAssetRoot, byte key = BundleScramble.Key)
    {
        // Both names go into file names, and the package name also into a folder path, so they are
        // checked before anything is created.
        if (!AssetLocations.IsPlainFileName(packageName)) throw new ArgumentException("package name must be a plain file name: " + packageName);
        if (version != null && !AssetLocations.IsPlainFileName(version)) throw new ArgumentException("version must be a plain file name: " + version);
        // Separate may change BundleName, so it has to run before the grouping below.
        var assets = ContentCollector.Collect(contentFolder, packageName, assetRoot)
            .Select(a => CodeFileBundles.Separate(a, packageName, assetRoot)).ToList();
        string packageFolder = Path.Combine(outputFolder, packageName);
        Directory.CreateDirectory(packageFolder);

        var manifest = new PackageManifest { PackageName = packageName };
        var fileHashes = new List<string>();
        foreach (var group in assets.GroupBy(a => a.BundleName))
        {
            var entries = group.Select(a => (a.AssetPath, File.ReadAllBytes(a.FilePath))).ToList();
            byte[] plain = BundleWriter.Build(entries);
            // Taken before scrambling, so ContentCRC describes the readable bundle. Apply then
            // changes the same array in place, and despite its name "plain" holds the stored bytes
            // from there on; FileSize, FileCRC and FileHash describe those.
            uint contentCrc = BundleWriter.ContentCrc(plain);
            BundleScramble.Apply(plain, key);
            string fileName = CodeFileBundles.FileNameOf(group.Key, packageName);
            AtomicFile.WriteAllBytes(Path.Combine(packageFolder, fileName), plain);
            string sha = Convert.ToHexStringLower(SHA256.HashData(plain));
            fileHashes.Add(sha);
            manifest.Bundles.Add(new PackageBundle
            {
                BundleName = group.Key,
                FileName = fileName,
                FileSize = plain.Length,
                FileCRC = Crc32.HashToUInt32(plain).ToString("x8"),
                FileHash = sha,
                ContentCRC = contentCrc,
            });
            // Entries were made from this group in the same order, so Zip pairs each asset with
            // its own bytes. This hash covers the source file, unlike the bundle's FileHash.
            foreach (var (a, bytes) in group.Zip(entries, (a, e) => (a, e.Item2)))
                manifest.Assets.Add(new PackageAsset { AssetPath = a.AssetPath, BundleName = group.Key, FileHash = Convert.ToHexStringLower(SHA256.HashData(bytes)) });
        }
        // Without a given version, the first 12 hex digits of a SHA-256 over the bundle hashes
        // serve as one. The same stored bundles in the same order therefore yield the same version
        // again.
        manifest.PackageVersion = version ?? Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(string.Join("\n", fileHashes))))[..12];

        string versionFile = Path.Combine(packageFolder, PackageManifest.VersionFileNameOf(packageName));
        // Must be read before the version file is overwritten, since pruning uses it to find the
        // previous version; null on a first pack.
        string? versionBefore = File.Exists(versionFile) ? File.ReadAllText(versionFile).Trim() : null;
        AtomicFile.WriteAllText(Path.Combine(packageFolder, PackageManifest.FileNameOf(packageName, manifest.PackageVersion)), manifest.ToJson());
        // Written after the manifest, so a client never reads a version whose manifest is not
        // there yet.
        AtomicFile.WriteAllText(versionFile, manifest.PackageVersion);
        var removed = DistPruning.KeepCurrentAndPrevious(packageFolder, packageName, manifest, versionBefore);

        // The list lies in the output folder, beside the package folder and not inside it.
        string listPath = Path.Combine(outputFolder, BuildinFileManifestFile.FileName);
        BuildinFileManifestFile.Update(listPath, packageName, manifest.Bundles.Select(b => new BuildinFileManifestFile.Element
        {
            PackageName = packageName,
            FileName = b.FileName,
            FileCRC32 = b.FileCRC,
        }));
        return new PackResult(packageFolder, manifest, listPath, removed);
    }
}
