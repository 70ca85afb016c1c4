/*
 * Parses the arguments of one pack run, has the templates checked and only then lets BundlePacker
 * write anything. Options and the two folders may come in any order, because words without a
 * leading "--" are gathered separately. The exit code tells the caller what went wrong: 2 for a
 * misused command line, 1 for content that is missing, refused or fails to pack, 0 for success or
 * help.
 */
using Packer.Templates;
using Platform.Assets;

namespace Packer.Bundles;

/// <summary>The "bundles" sub-command.</summary>
internal static class BundleCommand
{
    public static int Run(string[] args)
    {
        var positional = new List<string>();
        string package = FrameWork.AssetDefine.DefaultAssetPackage;
        string? version = null;
        string assetRoot = ContentCollector.DefaultAssetRoot;
        string? modules = null, builtin = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Help is tested before the general option branch, which would otherwise demand a
            // value for it. It ends the run as soon as it is reached, so a faulty option further
            // right goes unreported.
            if (a is "--help" or "-h")
            {
                Console.WriteLine(UsageText);
                return 0;
            }
            if (a.StartsWith("--", StringComparison.Ordinal))
            {
                // The value is fetched before the name is looked up, so an unknown option in last
                // place is reported as lacking a value.
                if (i + 1 >= args.Length) return Usage($"{a} needs a value");
                string value = args[++i];
                switch (a)
                {
                    case "--package": package = value; break;
                    case "--version": version = value; break;
                    // CodeFileBundles.Separate appends its own "/" to the root. With a trailing
                    // slash left on, the prefix would hold "//" and could fail to match the code
                    // files, which would then stay in a folder bundle.
                    case "--asset-root": assetRoot = value.TrimEnd('/'); break;
                    case "--modules": modules = value; break;
                    case "--builtin": builtin = value; break;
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
            // Templates can name component types from these modules, so loading has to come before
            // the check.
            GameModules.LoadFolder(modules);
            var problems = TemplateCheck.Run(positional[0], builtin);
            // Every problem is printed before the refusal, so one run shows the whole list, and
            // the output folder has not been touched yet.
            if (problems.Count > 0)
            {
                foreach (var problem in problems) Console.Error.WriteLine("bundles: " + problem);
                Console.Error.WriteLine($"bundles: refused: {problems.Count} problem(s) in the templates of {positional[0]}; nothing was packed");
                return 1;
            }
            var result = BundlePacker.Pack(positional[0], positional[1], package, version, assetRoot);
            Console.WriteLine($"packed {result.Manifest.Assets.Count} assets into {result.Manifest.Bundles.Count} bundles: package {package} version {result.Manifest.PackageVersion} in {result.PackageFolder}");
            if (result.Removed.Count > 0) Console.WriteLine($"removed {result.Removed.Count} file(s) of older versions: {string.Join(", ", result.Removed)}");
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or ArgumentException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("bundles: " + e.Message);
            return 1;
        }
    }

    private const string UsageText = "usage: Packer bundles <content folder> <output folder> [--package NAME] [--version V] [--asset-root PREFIX]\n"
        + "                      [--modules DIR] [--builtin DIR]\n"
        + "  every template and scene file is read first as the client reads it; any error or warning refuses the pack.\n"
        + "  --modules: the game modules whose component types templates name; --builtin: the client's built-in\n"
        + "  resources, which asset references in templates resolve against. Keeps the previous version's manifest.";

    /// <summary>
    /// Returns the exit code so that callers can report and leave in one statement.
    /// </summary>
    private static int Usage(string why)
    {
        Console.Error.WriteLine("bundles: " + why);
        Console.Error.WriteLine(UsageText);
        return 2;
    }
}
