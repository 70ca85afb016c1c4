/*
 * Prints the component types a template can name, narrowed by optional words. Run parses the
 * arguments, has GameModules load the assemblies and only then asks ComponentCatalog for the text,
 * because the type registry indexes loaded assemblies only. The exit code is 0 for a listing or
 * help, 1 when loading fails or nothing matches, and 2 for wrong arguments.
 */
namespace Packer.Templates;

/// <summary>The "components" sub-command.</summary>
internal static class ComponentsCommand
{
    public const string UsageText = "usage: Packer components [--modules DIR] [WORD ...]\n"
        + "  lists the components a template can name, with the fields a file can set and their types\n"
        + "  (the engine's and the framework's, and the game modules' of DIR); WORDs keep the types whose name contains one";

    public static int Run(string[] args)
    {
        string? modules = null;
        var words = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    Console.WriteLine(UsageText);
                    return 0;
                case "--modules":
                    if (i + 1 >= args.Length) return Usage("--modules needs a folder");
                    modules = args[++i];
                    break;
                default:
                    // Only a double dash marks an option, so "-x" is taken as a filter word.
                    if (args[i].StartsWith("--", StringComparison.Ordinal)) return Usage("unknown option " + args[i]);
                    words.Add(args[i]);
                    break;
            }
        }
        try
        {
            // Without --modules the folder is null, and just the framework and its references are
            // loaded.
            GameModules.LoadFolder(modules);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine("components: " + e.Message);
            return 1;
        }
        string text = ComponentCatalog.Describe(words);
        // Each type kept adds at least its name line, so empty text means that none was kept.
        if (text.Length == 0)
        {
            Console.Error.WriteLine("components: no component type matches " + string.Join(", ", words));
            return 1;
        }
        Console.Write(text);
        return 0;
    }

    private static int Usage(string why)
    {
        Console.Error.WriteLine("components: " + why);
        Console.Error.WriteLine(UsageText);
        return 2;
    }
}
