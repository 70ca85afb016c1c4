using Packer.Signing;

namespace Packer;

internal static partial class CommandList
{
    /// <summary>sign &lt;package folder&gt; [--key-dir DIR] [--client-settings FILE]: a signature beside each manifest.</summary>
    private static void RegisterSign() => Program.Register("sign", SignCommand.Run);
}
