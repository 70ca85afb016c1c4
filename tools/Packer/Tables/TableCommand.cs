/*
 * Compiles each source file directly in the source folder through TableCompiler and writes the
 * result under the same base name. A format error is reported and counted, and the loop goes on,
 * so one run shows the first error of each bad table. The exit code is 2 for a wrong argument
 * count and 1 for a missing source folder or any failed table.
 */
namespace Packer.Tables;

/// <summary>Compiles every table source of a folder into the output folder.</summary>
public static class TableCommand
{
    public const string SourceExtension = ".csv";
    public const string OutputExtension = ".bytes";

    public static int Run(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: Packer tables <source folder> <output folder>");
            return 2;
        }
        string source = args[0], output = args[1];
        if (!Directory.Exists(source))
        {
            Console.Error.WriteLine($"tables: source folder '{source}' does not exist");
            return 1;
        }
        Directory.CreateDirectory(output);
        int failures = 0;
        foreach (string file in Directory.GetFiles(source, "*" + SourceExtension).Order(StringComparer.Ordinal))
        {
            string name = Path.GetFileNameWithoutExtension(file);
            try
            {
                byte[] bytes = TableCompiler.Compile(name, File.ReadAllText(file));
                // Reached only when the whole table compiled, so a bad source leaves an earlier
                // output in place.
                WriteAtomically(Path.Combine(output, name + OutputExtension), bytes);
                Console.WriteLine($"tables: {name} -> {bytes.Length} bytes");
            }
            catch (TableFormatException e)
            {
                Console.Error.WriteLine("tables: " + e.Message);
                failures++;
            }
        }
        return failures == 0 ? 0 : 1;
    }

    /// <summary>
    /// Writes beside the target and then renames, so a write that breaks off does not leave a
    /// half-written table under the final name.
    /// </summary>
    private static void WriteAtomically(string path, byte[] bytes)
    {
        string temporary = path + ".tmp";
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
    }
}
