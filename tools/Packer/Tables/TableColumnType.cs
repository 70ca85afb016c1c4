namespace Packer.Tables;

/// <summary>The field types a table source header may declare, each with its binary encoding.</summary>
public enum TableColumnType
{
    /// <summary>Compact 1-5 byte integer.</summary>
    Int,
    /// <summary>Fixed 8 bytes, little-endian.</summary>
    Long,
    /// <summary>Fixed 4 bytes, little-endian IEEE single.</summary>
    Float,
    /// <summary>One byte, 0 or 1.</summary>
    Bool,
    /// <summary>Compact byte count, then UTF-8.</summary>
    String,
}

public static class TableColumnTypes
{
    public static bool TryParse(string text, out TableColumnType type)
    {
        switch (text)
        {
            case "int": type = TableColumnType.Int; return true;
            case "long": type = TableColumnType.Long; return true;
            case "float": type = TableColumnType.Float; return true;
            case "bool": type = TableColumnType.Bool; return true;
            case "string": type = TableColumnType.String; return true;
            default: type = default; return false;
        }
    }
}
