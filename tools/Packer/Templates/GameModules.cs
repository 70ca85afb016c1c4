using System.Reflection;

namespace Packer.Templates;

/// <summary>Loads the game modules so that the component types they define can be named by templates.</summary>
internal static class GameModules
{
    /// <summary>
    /// Loads the framework and every *.dll of the folder, with what they reference, so the type registry
    /// sees all their component types; a file that is no loadable assembly is an error for the caller.
    /// </summary>
    public static void LoadFolder(string? folder)
    {
        LoadWithReferences(typeof(FrameWork.GameManager).Assembly);
        if (folder == null) return;
        if (!Directory.Exists(folder)) throw new DirectoryNotFoundException("no such modules folder: " + folder);
        foreach (string dll in Directory.EnumerateFiles(folder, "*.dll").Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(dll);
            // A module built against the packer's own engine and framework uses the loaded copies.
            if (AppDomain.CurrentDomain.GetAssemblies().Any(a => a.GetName().Name == name)) continue;
            try
            {
                LoadWithReferences(Assembly.LoadFrom(dll));
            }
            catch (BadImageFormatException e)
            {
                throw new InvalidDataException($"{dll} is not a .NET assembly: {e.Message}", e);
            }
        }
    }

    // Assemblies load lazily, on first use; the registry only indexes loaded ones.
    private static void LoadWithReferences(Assembly assembly)
    {
        var pending = new Stack<Assembly>();
        pending.Push(assembly);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        while (pending.Count > 0)
        {
            foreach (var reference in pending.Pop().GetReferencedAssemblies())
            {
                if (reference.Name == null || !seen.Add(reference.Name)) continue;
                try
                {
                    pending.Push(Assembly.Load(reference));
                }
                catch (FileNotFoundException)
                {
                    // Not shipped beside the packer or the modules: it holds no type a template may name here.
                }
            }
        }
    }
}
