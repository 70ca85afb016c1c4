namespace Packer.Tables;

/// <summary>A table source that cannot be compiled; the message names the table and the line.</summary>
public sealed class TableFormatException(string message) : Exception(message);
