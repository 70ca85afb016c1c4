/*
 * Binds "code" to CodeCommand.Run; RegisterAll finds the method by its prefix.
 */
using Packer.Code;

namespace Packer;

internal static partial class CommandList
{
    private static void RegisterCode() => Program.Register("code", CodeCommand.Run);
}
