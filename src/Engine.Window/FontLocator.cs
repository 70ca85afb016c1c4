using System.Diagnostics;

namespace Engine.Hosting.Window;

/// <summary>A font face on disk: the file and, for collection files, the face index.</summary>
public readonly record struct FontSource(string Path, int FaceIndex);

/// <summary>
/// Finds a font that can show Chinese: a configured path, then the GAME_FONT environment
/// variable, then fontconfig, then well-known install locations.
/// </summary>
public static class FontLocator
{
    public const string EnvironmentVariable = "GAME_FONT";

    /// <summary>The code point a candidate must have to count as CJK-capable ("中").</summary>
    public const int ProbeCodepoint = 0x4E2D;

    private static readonly string[] Families =
    {
        "Noto Sans CJK SC", "Source Han Sans SC", "Noto Sans SC", "WenQuanYi Micro Hei", "WenQuanYi Zen Hei", "Droid Sans Fallback",
    };

    private static readonly FontSource[] WellKnown =
    {
        new("/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc", 2),
        new("/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc", 2),
        new("/usr/share/fonts/google-noto-cjk/NotoSansCJK-Regular.ttc", 2),
        new("/usr/share/fonts/opentype/noto/NotoSerifCJK-Regular.ttc", 2),
        new("/usr/share/fonts/truetype/wqy/wqy-microhei.ttc", 0),
        new("/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf", 0),
        new("/System/Library/Fonts/PingFang.ttc", 0),
        new(@"C:\Windows\Fonts\msyh.ttc", 0),
        new(@"C:\Windows\Fonts\simhei.ttf", 0),
    };

    /// <summary>Candidates in order of preference; each still has to prove it holds CJK glyphs.</summary>
    public static IEnumerable<FontSource> Candidates(string? configuredPath)
    {
        if (!string.IsNullOrWhiteSpace(configuredPath)) yield return new FontSource(configuredPath, 0);
        string? env = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(env)) yield return new FontSource(env, 0);
        foreach (var family in Families)
        {
            var match = FontConfigMatch(family);
            if (match != null) yield return match.Value;
        }
        foreach (var known in WellKnown) yield return known;
    }

    /// <summary>The first candidate that loads and maps <see cref="ProbeCodepoint"/>, with its face bytes; null when none does.</summary>
    public static (FontSource Source, byte[] Face)? Find(string? configuredPath)
    {
        string? named = Environment.GetEnvironmentVariable(EnvironmentVariable);
        foreach (var candidate in Candidates(configuredPath))
        {
            if (!File.Exists(candidate.Path))
            {
                // A font the user named and mistyped must not be passed over in silence.
                if (candidate.Path == named) Log.Warning($"font {candidate.Path} named by {EnvironmentVariable} does not exist; looking for another");
                else if (candidate.Path == configuredPath) Log.Warning($"font {candidate.Path} does not exist; looking for another");
                continue;
            }
            try
            {
                var face = FontFile.Load(candidate.Path, candidate.FaceIndex);
                if (FontFile.HasGlyph(face, ProbeCodepoint)) return (candidate, face);
                Log.Warning($"font {candidate.Path} has no Chinese glyphs, skipped");
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or OverflowException)
            {
                Log.Warning($"font {candidate.Path} unreadable: {e.Message}");
            }
        }
        return null;
    }

    /// <summary>Asks fontconfig for a family; null unless it answers with that very family.</summary>
    private static FontSource? FontConfigMatch(string family)
    {
        string? output = RunFontConfig(family + ":lang=zh-cn", "%{file}\t%{index}\t%{family}");
        if (output == null) return null;
        var parts = output.Trim().Split('\t');
        if (parts.Length < 3 || !parts[2].Split(',').Any(f => f.Trim().Equals(family, StringComparison.OrdinalIgnoreCase))) return null;
        return new FontSource(parts[0], int.TryParse(parts[1], out int index) ? index : 0);
    }

    private static string? RunFontConfig(string pattern, string format)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add(format);
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var read = p.StandardOutput.ReadToEndAsync();
            if (!p.WaitForExit(5000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            return p.ExitCode == 0 ? read.Result : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // fontconfig not installed
        }
    }
}
