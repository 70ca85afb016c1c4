using System.Globalization;
using System.Text;
using Engine;

namespace FrameWork;

/// <summary>Helpers for the game modules: text, colours and platform queries.</summary>
public static partial class Utils
{
    /// <summary>An escaped line break as the version server sends it: backslash, backslash, n.</summary>
    public const string NewLineFormatStyle = "\\\\n";

    public static int NewLineFormatStyleSize = NewLineFormatStyle.Length;

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The text with every escaped line break turned into a line feed; empty for a missing text.</summary>
    public static string GetFormatString(string? text)
    {
        if (string.IsNullOrEmpty(text)) return string.Empty;
        return text.Replace(NewLineFormatStyle, "\n", StringComparison.Ordinal);
    }

    public static bool IsPowerOfTwo(int number) => number > 0 && (number & (number - 1)) == 0;

    /// <summary>True when a draw from 0 to 9999 is at most <paramref name="chance"/> (ten-thousandths).</summary>
    public static bool GetChance(int chance) => Random.Shared.Next(0, 10000) <= chance;

    /// <summary>Parses "RRGGBBAA"; the colour starts white and keeps the components read before a bad pair.</summary>
    public static bool ParseColor(string text, out Color color)
    {
        ArgumentNullException.ThrowIfNull(text);
        float[] c = [1f, 1f, 1f, 1f];
        color = new Color(1f, 1f, 1f, 1f);
        if (text.Length != 8) return false;
        try
        {
            for (int i = 0; i < 4; i++)
            {
                int value = int.Parse(text.AsSpan(i * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
                if (value is < 0 or > 255) return false;
                c[i] = value / 255f;
                color = new Color(c[0], c[1], c[2], c[3]);
            }
            return true;
        }
        catch (FormatException e)
        {
            Log.Exception(e);
            return false;
        }
    }

    /// <summary>UTF-8 bytes without a byte-order mark.</summary>
    public static byte[] GetBytes(string text) => Utf8NoBom.GetBytes(text);

    public static List<uint> ListCtr() => new();

    /// <summary>Puts the text on the system clipboard; a missing text as empty.</summary>
    public static void CopyToClipboard(string? text) => Clipboard.Text = text ?? string.Empty;
}
