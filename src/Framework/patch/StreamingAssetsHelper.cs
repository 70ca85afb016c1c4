/*
 * Builds a two-level index, package name to file name to manifest entry, and answers from it
 * whether a bundle file ships inside the app. The first FileExists call triggers Init if nobody
 * has called it; LoadManifest supplies the parsed list. The index and its init flag are static, so
 * they last until Reset clears both.
 */
using System.Text.Json;
using Engine;

namespace FrameWork;

/// <summary>Answers which bundle files are built into the app, from "BuildinFileManifest".</summary>
public static class StreamingAssetsHelper
{
    public sealed class PackageQuery
    {
        /// <summary>
        /// Keyed by FileName; 1000 is only the starting capacity, not a limit.
        /// </summary>
        public readonly Dictionary<string, BuildinFileManifest.Element> Elements = new(1000);
    }

    private static bool _isInit;
    private static readonly Dictionary<string, PackageQuery> _packages = new(10);

    /// <summary>Builds the index once; a failed load is not retried.</summary>
    public static void Init()
    {
        if (_isInit) return;
        // Set before loading, so after a missing or malformed manifest the index stays empty and
        // FileExists answers false until Reset.
        _isInit = true;
        var manifest = LoadManifest();
        if (manifest == null) return;
        foreach (var element in manifest.BuildinFiles)
        {
            if (element == null) continue;
            if (!_packages.TryGetValue(element.PackageName, out var query))
            {
                query = new PackageQuery();
                _packages.Add(element.PackageName, query);
            }
            if (!query.Elements.TryAdd(element.FileName, element))
                Log.Warning($"{BuildinFileManifest.AssetName}: {element.PackageName}/{element.FileName} is listed twice; the first entry is kept");
        }
    }

    public static bool FileExists(string packageName, string fileName, string fileCRC32)
    {
        if (!_isInit) Init();
        if (!_packages.TryGetValue(packageName, out var query)) return false;
        if (!query.Elements.TryGetValue(fileName, out var element)) return false;
        // With CompareFileCRC off, a name match is enough and fileCRC32 is ignored; otherwise the
        // strings must match exactly, including letter case.
        return !GameQueryServices.CompareFileCRC || element.FileCRC32 == fileCRC32;
    }

    /// <summary>
    /// A missing asset gives null silently, while malformed JSON gives null with an error line.
    /// </summary>
    private static BuildinFileManifest? LoadManifest()
    {
        var asset = BuiltinResources.Load<TextAsset>(BuildinFileManifest.AssetName);
        if (asset == null) return null;
        try
        {
            return JsonSerializer.Deserialize<BuildinFileManifest>(asset.Text);
        }
        catch (JsonException e)
        {
            Log.Error($"{BuildinFileManifest.AssetName} is not a built-in file list: {e.Message}");
            return null;
        }
    }

    /// <summary>Forgets the index (each engine run).</summary>
    internal static void Reset()
    {
        _isInit = false;
        _packages.Clear();
    }
}
