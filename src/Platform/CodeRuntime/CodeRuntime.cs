using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.Loader;

namespace Platform.CodeRuntime;

/// <summary>
/// Loads game modules from bytes into the application's default load context, so that they share
/// the framework's assemblies and resolve each other by name, and accepts supplementary metadata
/// images after checking that each is a well-formed metadata image. Thread-safe.
/// </summary>
public static class CodeRuntime
{
    private static readonly ConcurrentDictionary<string, Assembly> Loaded = new(StringComparer.OrdinalIgnoreCase);
    private static readonly ConcurrentDictionary<string, byte> MetadataImages = new(StringComparer.OrdinalIgnoreCase);
    private static int _hooked;

    /// <summary>Checks and records one metadata image; 0 for a well-formed image, an error code otherwise.</summary>
    public static LoadImageErrorCode LoadMetadataForAOTAssembly(byte[]? bytes, HomologousImageMode mode)
    {
        if (mode != HomologousImageMode.Consistent && mode != HomologousImageMode.SuperSet) return LoadImageErrorCode.INVALID_HOMOLOGOUS_MODE;
        if (bytes == null || bytes.Length == 0) return LoadImageErrorCode.BAD_IMAGE_FORMAT;
        string name;
        try
        {
            using var pe = new PEReader(new MemoryStream(bytes, writable: false));
            if (!pe.HasMetadata) return LoadImageErrorCode.BAD_IMAGE_FORMAT;
            var md = pe.GetMetadataReader();
            if (!md.IsAssembly) return LoadImageErrorCode.BAD_IMAGE_FORMAT;
            name = md.GetString(md.GetAssemblyDefinition().Name);
        }
        catch (Exception e) when (e is BadImageFormatException or InvalidOperationException or ArgumentException)
        {
            return LoadImageErrorCode.BAD_IMAGE_FORMAT;
        }
        if (mode == HomologousImageMode.Consistent && !AppDomain.CurrentDomain.GetAssemblies().Any(a => a.GetName().Name == name))
            return LoadImageErrorCode.AOT_ASSEMBLY_NOT_FIND;
        return MetadataImages.TryAdd(name, 0) ? LoadImageErrorCode.OK : LoadImageErrorCode.HOMOLOGOUS_ASSEMBLY_HAS_LOADED;
    }

    /// <summary>Loads a code module from bytes (a module of the same name loaded before is returned again).</summary>
    public static Assembly? LoadAssembly(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        HookResolver();
        string name;
        using (var pe = new PEReader(new MemoryStream(bytes, writable: false)))
        {
            if (!pe.HasMetadata) throw new BadImageFormatException("not a code module");
            var md = pe.GetMetadataReader();
            name = md.GetString(md.GetAssemblyDefinition().Name);
        }
        if (Loaded.TryGetValue(name, out var existing)) return existing;
        var assembly = AssemblyLoadContext.Default.LoadFromStream(new MemoryStream(bytes, writable: false));
        Loaded[name] = assembly;
        return assembly;
    }

    /// <summary>Names of the metadata images accepted so far.</summary>
    public static IReadOnlyCollection<string> LoadedMetadataImages => MetadataImages.Keys.ToArray();

    private static void HookResolver()
    {
        if (Interlocked.Exchange(ref _hooked, 1) == 1) return;
        AssemblyLoadContext.Default.Resolving += (_, name) =>
            name.Name != null && Loaded.TryGetValue(name.Name, out var a) ? a : null;
    }
}
