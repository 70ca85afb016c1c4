using Packer.Templates;

namespace Packer;

internal static partial class CommandList
{
    /// <summary>components [--modules DIR] [WORD ...]: the component types templates can name, with their fields.</summary>
    private static void RegisterComponents() => Program.Register("components", ComponentsCommand.Run);
}
