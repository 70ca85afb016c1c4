/*
 * Parses the arguments of the bundles command, checks the content folder and hands the work to
 * BundlePacker.Pack. The exit code tells the outcome: 0 for success or help, 1 for a missing or
 * empty content folder or a failed pack, 2 for wrong usage. Errors go to the error stream, the
 * summary to standard output.
 */
using Platform.Assets;

namespace Packer.Bundles;

/// <summary>The "bundles" sub-command.</summary>
internal static class BundleCommand
{
    public static int Run(string[] args)
    {
        var positional = new List<string>();
        string package = FrameWork.AssetDefine.DefaultAssetPackage;
        // Stays null unless --version is given, which makes Pack derive the version from the
        // bundle hashes.
        string? version = null;
        string assetRoot = ContentCollector.DefaultAssetRoot;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a is "--help" or "-h")
            {
                Console.WriteLine(UsageText);
                return 0;
            }
            // Options may stand before, between or after the two folders. Only a double dash marks
            // one, so "-x" counts as a folder name.
            if (a.StartsWith("--", StringComparison.Ordinal))
            {
                if (i + 1 >= args.Length) return Usage($"{a} needs a value");
                string value = args[++i];
                switch (a)
                {
                    case "--package": package = value; break;
                    case "--version": version = value; break;
                    case "--asset-root": assetRoot = value.TrimEnd('/'); break;
                    default: return Usage("unknown option " + a);
                }
            }
            else
            {
                positional.Add(a);
            }
        }
        if (positional.Count != 2) return Usage("expected a content folder and an output folder");
        if (!Directory.Exists(positional[0]) || !Directory.EnumerateFileSystemEntries(positional[0]).Any())
        {
            Console.Error.WriteLine("bundles: the content folder is missing or empty: " + positional[0]);
            return 1;
        }
        try
        {
            var result = BundlePacker.Pack(positional[0], positional[1], package, version, assetRoot);
            Console.WriteLine($"packed {result.Manifest.Assets.Count} assets into {result.Manifest.Bundles.Count} bundles: package {package} version {result.Manifest.PackageVersion} in {result.PackageFolder}");
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
        {
            // Pack reports bad names, unreadable files and a damaged built-in list through these
            // exception types; others pass through to the caller.
            Console.Error.WriteLine("bundles: " + e.Message);
            return 1;
        }
    }

    private const string UsageText = "usage: Packer bundles <content folder> <output folder> [--package NAME] [--version V] [--asset-root PREFIX]";

    private static int Usage(string why)
    {
        Console.Error.WriteLine("bundles: " + why);
        Console.Error.WriteLine(UsageText);
        return 2;
    }
}
