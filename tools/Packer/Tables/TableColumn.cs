namespace Packer.Tables;

/// <summary>One column of a table source header, written as name:type.</summary>
public readonly record struct TableColumn(string Name, TableColumnType Type);
