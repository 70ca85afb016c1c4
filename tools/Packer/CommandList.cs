namespace Packer;

/// <summary>Registers every packer sub-command. Each command lives in its own file.</summary>
internal static partial class CommandList
{
    public static void RegisterAll()
    {
        foreach (var method in typeof(CommandList).GetMethods(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.NonPublic))
        {
            if (method.Name.StartsWith("Register", StringComparison.Ordinal) && method.Name != nameof(RegisterAll) && method.GetParameters().Length == 0)
                method.Invoke(null, null);
        }
    }
}
