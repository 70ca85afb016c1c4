namespace Packer;

/// <summary>Content packer: each sub-command turns sample content into distribution files.</summary>
public static class Program
{
    private static readonly Dictionary<string, Func<string[], int>> Commands = new(StringComparer.Ordinal);

    public static void Register(string name, Func<string[], int> command) => Commands[name] = command;

    public static int Main(string[] args)
    {
        CommandList.RegisterAll();
        if (args.Length == 0 || !Commands.TryGetValue(args[0], out var command))
        {
            Console.Error.WriteLine("usage: Packer <command> [args]; commands: " + string.Join(", ", Commands.Keys.Order()));
            return 2;
        }
        return command(args[1..]);
    }
}
