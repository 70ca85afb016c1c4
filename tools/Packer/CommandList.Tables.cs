using Packer.Tables;

namespace Packer;

internal static partial class CommandList
{
    /// <summary>tables &lt;source folder&gt; &lt;output folder&gt;: every *.csv becomes &lt;name&gt;.bytes.</summary>
    private static void RegisterTables() => Program.Register("tables", TableCommand.Run);
}
