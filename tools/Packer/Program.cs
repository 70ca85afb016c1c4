/*
 * Dispatches the first argument to a sub-command and returns that command's exit code. Main has
 * CommandList fill the shared Commands table through Register, then looks the name up. Help exits
 * with 0, a missing or unknown command with 2.
 */
namespace Packer;

/// <summary>Content packer: each sub-command turns sample content into distribution files.</summary>
public static class Program
{
    private static readonly Dictionary<string, Func<string[], int>> Commands = new(StringComparer.Ordinal);

    /// <summary>
    /// Registering a name again replaces the earlier command.
    /// </summary>
    public static void Register(string name, Func<string[], int> command) => Commands[name] = command;

    private const string Usage =
        "usage: Packer <command> [args]   (Packer <command> --help for one command)\n"
        + "  tables  <source folder> <output folder>             CSV tables -> binary tables\n"
        + "  code    <modules folder> <output HotFix folder> ...  game modules and metadata blob -> code files\n"
        + "  bundles <content folder> <output folder> ...         templates checked; content -> bundles, manifest, version file\n"
        + "  sign    <package folder> ...                         signature, sequence and expiry of each manifest\n"
        + "  components [--modules DIR] [WORD ...]                 the components templates can name, their fields and types";

    public static int Main(string[] args)
    {
        // Has to precede the lookup, as the table starts out empty.
        CommandList.RegisterAll();
        // Only a lone help word counts here; "bundles --help" goes on to the command itself.
        if (args.Length == 1 && args[0] is "--help" or "-h" or "help")
        {
            Console.WriteLine(Usage);
            return 0;
        }
        if (args.Length == 0 || !Commands.TryGetValue(args[0], out var command))
        {
            if (args.Length > 0) Console.Error.WriteLine("Packer: unknown command " + args[0]);
            Console.Error.WriteLine(Usage);
            return 2;
        }
        // The command receives its arguments without its own name.
        return command(args[1..]);
    }
}
