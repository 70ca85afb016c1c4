using System.Numerics;
using System.Text;
using Engine.Hosting;

namespace Engine.UI;

/// <summary>Measures text through the host's render device and breaks it into lines.</summary>
internal static class TextLayout
{
    private static readonly RecordingDevice Fallback = new();

    public static IRenderDevice Device => EngineHost.Current?.Device ?? Fallback;

    public static Vector2 Measure(string text, float fontSize) => Device.MeasureText(text, fontSize);

    /// <summary>Height of one line at this size.</summary>
    public static float LineHeight(float fontSize)
    {
        float h = Device.MeasureText("Ag", fontSize).Y;
        return h > 0f ? h : fontSize * 1.2f;
    }

    /// <summary>
    /// Splits at line breaks and, when <paramref name="maxWidth"/> is given, wraps at spaces; a word
    /// wider than the line and wide (CJK) characters break anywhere.
    /// </summary>
    /// <remarks>The lines go into <paramref name="into"/>, cleared first; a single line that fits costs nothing.</remarks>
    public static List<string> Lines(string text, float fontSize, float? maxWidth, List<string> into)
    {
        into.Clear();
        bool wraps = maxWidth is { } w && w > 0f;
        if (text.IndexOf('\n') < 0 && (!wraps || FitsAsIs(text, fontSize, maxWidth!.Value)))
        {
            into.Add(text);
            return into;
        }
        foreach (var raw in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (!wraps) { into.Add(raw); continue; }
            Wrap(raw, fontSize, maxWidth!.Value, into);
        }
        return into;
    }

    // Wrapping trims the ends of a line, so only a text without spaces at its ends is its own line.
    private static bool FitsAsIs(string text, float fontSize, float width) =>
        text.Length == 0 || (text[0] != ' ' && text[^1] != ' ' && Measure(text, fontSize).X <= width);

    private static void Wrap(string paragraph, float fontSize, float width, List<string> into)
    {
        var line = new StringBuilder();
        foreach (var token in Tokens(paragraph))
        {
            if (line.Length > 0)
            {
                if (Measure((line + token).TrimEnd(), fontSize).X <= width)
                {
                    line.Append(token);
                    continue;
                }
                into.Add(line.ToString().TrimEnd());
                line.Clear();
            }
            string t = token.TrimStart();
            if (t.TrimEnd().Length > 1 && Measure(t.TrimEnd(), fontSize).X > width) BreakLong(t.TrimEnd(), fontSize, width, into, line);
            else line.Append(t);
        }
        into.Add(line.ToString().TrimEnd());
    }

    /// <summary>Breaks a token wider than the line by characters; the last piece stays in <paramref name="line"/>.</summary>
    private static void BreakLong(string token, float fontSize, float width, List<string> into, StringBuilder line)
    {
        foreach (var ch in token)
        {
            if (line.Length > 0 && Measure(line.ToString() + ch, fontSize).X > width)
            {
                into.Add(line.ToString());
                line.Clear();
            }
            line.Append(ch);
        }
    }

    /// <summary>Words with their trailing spaces; each wide character is a token of its own.</summary>
    private static IEnumerable<string> Tokens(string s)
    {
        var sb = new StringBuilder();
        bool inSpace = false;
        foreach (var ch in s)
        {
            if (IsWide(ch))
            {
                if (sb.Length > 0) { yield return sb.ToString(); sb.Clear(); }
                inSpace = false;
                yield return ch.ToString();
                continue;
            }
            if (ch == ' ') inSpace = true;
            else if (inSpace) { yield return sb.ToString(); sb.Clear(); inSpace = false; }
            sb.Append(ch);
        }
        if (sb.Length > 0) yield return sb.ToString();
    }

    private static bool IsWide(char ch) => ch > 0x2E80;
}
