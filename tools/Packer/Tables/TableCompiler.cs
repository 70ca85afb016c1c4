/*
 * Turns CSV text into the binary form in one pass: CsvReader splits the rows, ParseHeader fixes
 * the columns, and WriteRow encodes each record through ConfigBinWriter. The column names and
 * types are not written out, so a reader must know them already. The first error throws
 * TableFormatException and no bytes are returned.
 */
using System.Globalization;

namespace Packer.Tables;

/// <summary>
/// Compiles a table source (a header line of name:type columns, then one row per record) into a binary
/// table: the records' fields in column order, then the trailer. The table named "common" is the key/value
/// table, whose records carry a size prefix.
/// </summary>
public static class TableCompiler
{
    public const string CommonTableName = "common";
    public const string IdColumn = "id";

    /// <summary>
    /// Compared with the parsed header by name, type and order, so moving or adding a column here
    /// changes which sources are accepted as well as the binary layout.
    /// </summary>
    private static readonly TableColumn[] CommonColumns =
    [
        new("id", TableColumnType.Int),
        new("key", TableColumnType.String),
        new("value", TableColumnType.String),
        new("valueLanguage", TableColumnType.String),
    ];

    /// <summary>The binary table of <paramref name="tableName"/> from its source text.</summary>
    public static byte[] Compile(string tableName, string sourceText)
    {
        List<CsvReader.Row> rows = CsvReader.Read(sourceText, tableName);
        if (rows.Count == 0) throw new TableFormatException($"{tableName}: no header line");
        TableColumn[] columns = ParseHeader(tableName, rows[0]);
        bool common = tableName == CommonTableName;
        if (common && !columns.SequenceEqual(CommonColumns))
            throw new TableFormatException($"{tableName}: the common table's header must be id:int,key:string,value:string,valueLanguage:string");

        // Each table needs this column, but it may stand at any position; its place in the header
        // decides where it lands in the record.
        int idIndex = Array.FindIndex(columns, c => c.Name == IdColumn);
        if (idIndex < 0 || columns[idIndex].Type != TableColumnType.Int)
            throw new TableFormatException($"{tableName}: the header needs an id:int column");

        var writer = new ConfigBinWriter();
        var ids = new HashSet<int>();
        foreach (CsvReader.Row row in rows.Skip(1))
        {
            // Checked before any cell is read, since the code below indexes the row's fields by
            // column position.
            if (row.Fields.Count != columns.Length)
                throw new TableFormatException($"{tableName}({row.Line}): {row.Fields.Count} fields, the header has {columns.Length}");
            // Parsed here only for the duplicate check; WriteRow parses and writes it again as an
            // ordinary column. An empty cell counts as id 0, so two rows with empty ids clash.
            int id = ParseInt(tableName, row.Line, columns[idIndex].Name, row.Fields[idIndex]);
            if (!ids.Add(id)) throw new TableFormatException($"{tableName}({row.Line}): id {id} appears twice");

            if (common)
            {
                // The size goes before the record but is known only after encoding, so the record
                // is built in a buffer of its own. The row 1,a,b, with an empty last cell encodes
                // to 01 01 61 01 62 00, and the prefix is 06.
                var record = new ConfigBinWriter();
                WriteRow(tableName, row, columns, record);
                writer.WriteInt(record.Length);
                writer.WriteRaw(record.ToArray());
            }
            else
            {
                WriteRow(tableName, row, columns, writer);
            }
        }
        // A table with a header and no records consists of the trailer alone: 04 00 00 00 00.
        writer.WriteTrailer();
        return writer.ToArray();
    }

    private static TableColumn[] ParseHeader(string tableName, CsvReader.Row header)
    {
        var columns = new TableColumn[header.Fields.Count];
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < columns.Length; i++)
        {
            // Only the outer spaces of the cell are trimmed: " id:int " passes, but "id: int"
            // fails because " int" is not a known type.
            string[] parts = header.Fields[i].Trim().Split(':');
            if (parts.Length != 2 || parts[0].Length == 0)
                throw new TableFormatException($"{tableName}({header.Line}): column '{header.Fields[i]}' is not name:type");
            if (!TableColumnTypes.TryParse(parts[1], out TableColumnType type))
                throw new TableFormatException($"{tableName}({header.Line}): column '{parts[0]}' has unknown type '{parts[1]}' (int, long, float, bool, string)");
            // Names are compared by ordinal, so "id" and "Id" are two different columns.
            if (!names.Add(parts[0]))
                throw new TableFormatException($"{tableName}({header.Line}): column '{parts[0]}' appears twice");
            columns[i] = new TableColumn(parts[0], type);
        }
        return columns;
    }

    /// <summary>
    /// Expects a row with as many fields as there are columns. Fields are written in column order
    /// with nothing between them. If a cell fails to parse, the earlier ones are already in the
    /// writer, which Compile then abandons with the exception.
    /// </summary>
    private static void WriteRow(string tableName, CsvReader.Row row, TableColumn[] columns, ConfigBinWriter writer)
    {
        for (int i = 0; i < columns.Length; i++)
        {
            string text = row.Fields[i];
            string name = columns[i].Name;
            switch (columns[i].Type)
            {
                case TableColumnType.Int:
                    writer.WriteInt(ParseInt(tableName, row.Line, name, text));
                    break;
                case TableColumnType.Long:
                    writer.WriteLong(Parse(tableName, row.Line, name, text, 0L,
                        t => long.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) ? v : null));
                    break;
                case TableColumnType.Float:
                    // The invariant culture makes the point the decimal sign on every machine;
                    // exponents such as 1e3 are accepted, thousands separators are not.
                    writer.WriteFloat(Parse(tableName, row.Line, name, text, 0f,
                        t => float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) ? v : null));
                    break;
                case TableColumnType.Bool:
                    writer.WriteBool(Parse(tableName, row.Line, name, text, false, ParseBool));
                    break;
                default:
                    // Text is written as it stands, without trimming, and an empty cell becomes a
                    // zero length. A new column type needs its own case above, or it would be
                    // written as text.
                    writer.WriteString(text);
                    break;
            }
        }
    }

    /// <summary>
    /// Shared by the id check and WriteRow, so both read a cell the same way; a leading sign is
    /// allowed, and a value outside the int range is an error.
    /// </summary>
    private static int ParseInt(string tableName, int line, string column, string text) =>
        Parse(tableName, line, column, text, 0,
            t => int.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : null);

    /// <summary>
    /// Case is ignored; null tells Parse that the text is not valid.
    /// </summary>
    private static bool? ParseBool(string text) => text.ToLowerInvariant() switch
    {
        "true" or "1" => true,
        "false" or "0" => false,
        _ => null,
    };

    /// <summary>An empty cell is the type's default; anything else must parse.</summary>
    private static T Parse<T>(string tableName, int line, string column, string text, T empty, Func<string, T?> parse) where T : struct
    {
        string trimmed = text.Trim();
        if (trimmed.Length == 0) return empty;
        // A null from the parser means failure, while a parsed 0 or false is a real value and
        // passes through. The message quotes the cell untrimmed.
        return parse(trimmed) ?? throw new TableFormatException($"{tableName}({line}): column '{column}': '{text}' is not a {typeof(T).Name.ToLowerInvariant()}");
    }
}
