/*
 * Walks the text once, character by character, with a state for inside and outside quotes.
 * Finished fields gather in one reused list, and EndRow turns that list into a row at each line
 * break and once more at the end of the text. Field text is kept untrimmed, and rows may differ in
 * field count; checking that is left to the caller.
 */
namespace Packer.Tables;

/// <summary>Splits comma-separated text into rows. Quoted fields may hold commas, quotes ("") and line breaks.</summary>
public static class CsvReader
{
    /// <summary>One row and the line it starts on (1-based).</summary>
    public readonly record struct Row(int Line, IReadOnlyList<string> Fields);

    /// <summary>Every non-blank row of <paramref name="text"/>.</summary>
    public static List<Row> Read(string text, string sourceName)
    {
        var rows = new List<Row>();
        var fields = new List<string>();
        var field = new System.Text.StringBuilder();
        // line counts line breaks, also those inside quotes, while rowLine stays at the line where
        // the current row began.
        int line = 1, rowLine = 1, i = 0;
        // fieldStarted records that a quote or comma was seen, so a line holding only "" still
        // yields a row with one empty field.
        bool quoted = false, fieldStarted = false, atFieldStart = true;
        while (i < text.Length)
        {
            char c = text[i];
            if (quoted)
            {
                if (c == '"')
                {
                    // Two quotes in a row stand for one, so "a""b" in the source reads as a"b.
                    if (i + 1 < text.Length && text[i + 1] == '"') { field.Append('"'); i += 2; continue; }
                    quoted = false;
                    i++;
                    if (i < text.Length && text[i] != ',' && text[i] != '\r' && text[i] != '\n')
                        throw new TableFormatException($"{sourceName}({line}): text after a closing quote");
                    continue;
                }
                // Only the line feed counts here, so a CRLF inside quotes moves the line number by
                // one.
                if (c == '\n') line++;
                field.Append(c);
                i++;
                continue;
            }
            switch (c)
            {
                // A quote opens a quoted field only as its first character; in 5"x it is plain
                // text.
                case '"' when atFieldStart:
                    quoted = true;
                    fieldStarted = true;
                    atFieldStart = false;
                    i++;
                    break;
                case ',':
                    fields.Add(field.ToString());
                    field.Clear();
                    fieldStarted = true;
                    atFieldStart = true;
                    i++;
                    break;
                case '\r':
                case '\n':
                    EndRow(rows, fields, field, rowLine, ref fieldStarted);
                    // CRLF is skipped as one break, or line numbers would run ahead.
                    i += c == '\r' && i + 1 < text.Length && text[i + 1] == '\n' ? 2 : 1;
                    line++;
                    rowLine = line;
                    atFieldStart = true;
                    break;
                default:
                    field.Append(c);
                    atFieldStart = false;
                    i++;
                    break;
            }
        }
        if (quoted) throw new TableFormatException($"{sourceName}({rowLine}): unterminated quoted field");
        // Adds a last row that has no line break after it, and nothing when the text ended with
        // one.
        EndRow(rows, fields, field, rowLine, ref fieldStarted);
        return rows;
    }

    private static void EndRow(List<Row> rows, List<string> fields, System.Text.StringBuilder field, int line, ref bool fieldStarted)
    {
        // An empty line has none of these and is dropped; a line of spaces has field text and
        // becomes a row.
        if (fieldStarted || field.Length > 0 || fields.Count > 0)
        {
            fields.Add(field.ToString());
            // The copy is needed because the list is cleared and reused for the next row.
            rows.Add(new Row(line, fields.ToArray()));
        }
        fields.Clear();
        field.Clear();
        fieldStarted = false;
    }
}
