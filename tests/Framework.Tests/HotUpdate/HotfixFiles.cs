using Framework.Tests.Resources;
using System.Reflection;
using System.Reflection.Emit;
using System.Security.Cryptography;
using System.Text.Json;
using Engine;
using FrameWork;
using Packer.Code;

namespace Framework.Tests.HotUpdate;

/// <summary>
/// The "HotFix" files of a test: the four sample modules, a packed metadata blob and its element list,
/// served as the run's assets and trusted by their SHA-256, like the signed manifest would.
/// </summary>
public sealed class HotfixFiles
{
    private static int _imageCounter;

    public readonly Dictionary<string, byte[]> Files = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> TrustedHashes = new(StringComparer.Ordinal);

    /// <summary>The sample modules and <paramref name="imageCount"/> fresh metadata images (each named once per process).</summary>
    public static HotfixFiles Samples(int imageCount = 2)
    {
        var files = new HotfixFiles();
        foreach (var module in CodeCommand.Modules) files.Files[module + ".dll.bytes"] = File.ReadAllBytes(SampleModulePath(module));
        var images = Enumerable.Range(0, imageCount).Select(_ => MetadataImage()).ToList();
        files.SetImages(images.Select(i => (i.name, i.bytes)).ToList());
        files.TrustAll();
        return files;
    }

    /// <summary>Packs the images into the blob and writes their list in blob order.</summary>
    public void SetImages(IReadOnlyList<(string name, byte[] bytes)> images)
    {
        using var blob = new MemoryStream();
        var list = new List<object>();
        foreach (var (name, bytes) in images)
        {
            list.Add(new { dllName = name, offset = (int)blob.Length, size = bytes.Length });
            blob.Write(bytes);
        }
        Files["BaseAotDlls.dll.bytes"] = Lz4ChunkWriter.Pack(blob.ToArray());
        Files["AotElements"] = JsonSerializer.SerializeToUtf8Bytes(new { aotElement = list });
    }

    public void SetList(string json) => Files["AotElements"] = System.Text.Encoding.UTF8.GetBytes(json);

    public void TrustAll()
    {
        TrustedHashes.Clear();
        foreach (var (name, bytes) in Files) TrustedHashes[name] = Convert.ToHexStringLower(SHA256.HashData(bytes));
    }

    /// <summary>Serves the files as the run's "HotFix" assets and trusts the recorded hashes.</summary>
    public void Install()
    {
        TestAssets.ByPath.Clear();
        foreach (var (name, bytes) in Files)
            TestAssets.ByPath[ResourceManager.GetAssetPath(AssetDefine.HotfixCodePath, name)] = new TextAsset(name, bytes);
        TestAssets.Install();
        var hashes = new Dictionary<string, string>(TrustedHashes);
        FrameworkTestHooks.TrustedCodeHashes = name => hashes.GetValueOrDefault(name);
    }

    /// <summary>A well-formed code image with a name never used before in this process.</summary>
    public static (string name, byte[] bytes) MetadataImage()
    {
        string name = "AotImage" + Interlocked.Increment(ref _imageCounter) + "_" + Environment.ProcessId;
        var builder = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        var module = builder.DefineDynamicModule(name);
        module.DefineType(name + ".Marker", TypeAttributes.Public | TypeAttributes.Class).CreateType();
        using var stream = new MemoryStream();
        builder.Save(stream);
        return (name, stream.ToArray());
    }

    public static string SampleModulePath(string module)
    {
        // tests/Framework.Tests/bin/<Configuration>/net10.0 -> samples/<module>/bin/<Configuration>/net10.0
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        string framework = output.Name, configuration = output.Parent!.Name;
        var dir = output;
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) dir = dir.Parent;
        if (dir == null) throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
        string path = Path.Combine(dir.FullName, "samples", module, "bin", configuration, framework, module + ".dll");
        if (!File.Exists(path)) throw new FileNotFoundException("sample module not built", path);
        return path;
    }
}
