/*
 * Keeps one JSON list of shipped bundles that several packages share. Update reads the existing
 * list, swaps out the entries of one package and writes the whole list back through AtomicFile,
 * while Read only loads it.
 */
using System.Text.Json;

namespace Packer.Bundles;

/// <summary>The built-in file list "BuildinFileManifest": package name, file name and CRC-32 text per shipped bundle.</summary>
public sealed class BuildinFileManifestFile
{
    public const string FileName = "BuildinFileManifest.json";

    public sealed class Element
    {
        public string PackageName { get; set; } = string.Empty;
        public string FileName { get; set; } = string.Empty;
        public string FileCRC32 { get; set; } = string.Empty;
    }

    /// <summary>
    /// The serializer uses the property names as JSON keys, so renaming one changes the file
    /// format.
    /// </summary>
    public List<Element> BuildinFiles { get; set; } = new();

    private static readonly JsonSerializerOptions Options = new() { WriteIndented = true };

    /// <summary>Replaces the entries of one package, keeping those of the others (in file order).</summary>
    public static void Update(string path, string packageName, IEnumerable<Element> elements)
    {
        var file = new BuildinFileManifestFile();
        if (File.Exists(path))
        {
            try
            {
                file = JsonSerializer.Deserialize<BuildinFileManifestFile>(File.ReadAllText(path), Options) ?? file;
            }
            catch (JsonException e)
            {
                // BundleCommand catches InvalidDataException but not JsonException, so this
                // conversion turns a damaged list into an error message with exit code 1.
                throw new InvalidDataException($"{path} is not a built-in file list: {e.Message}", e);
            }
        }
        // Removing before adding keeps a repeated pack from duplicating entries; the package's new
        // ones go to the end.
        file.BuildinFiles.RemoveAll(e => e.PackageName == packageName);
        file.BuildinFiles.AddRange(elements);
        AtomicFile.WriteAllText(path, JsonSerializer.Serialize(file, Options));
    }

    public static BuildinFileManifestFile Read(string path) =>
        JsonSerializer.Deserialize<BuildinFileManifestFile>(File.ReadAllText(path), Options) ?? new BuildinFileManifestFile();
}
