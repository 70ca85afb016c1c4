using System.Globalization;
using System.Text.RegularExpressions;

namespace NativeApp;

/// <summary>The grading rules past the processor and memory floor (<see cref="HardwareProfiler.GetGrade"/>): the graphics vendor, device name and processor name.</summary>
internal static class DeviceGrade
{
    private const char Nbsp = '\u00A0';

    public static int Grade(string vendor, string gpu, string cpu)
    {
        return vendor switch
        {
            "ARM" => Arm(gpu, cpu),
            "Imagination" => Imagination(gpu),
            "Qualcomm" => Qualcomm(gpu),
            _ => Other(gpu),
        };
    }

    private static int Arm(string gpu, string cpu)
    {
        if (cpu.Contains("kirin", StringComparison.Ordinal))
        {
            int n = GetSpecialNum(cpu, @"kirin(\d+)");
            if (n >= 990) return 2;
            if (n >= 980) return 1;
            return n is 810 or 820 ? 1 : 0;
        }
        if (gpu.Contains("Mali-G", StringComparison.Ordinal)) return Mali(gpu, cpu);
        return gpu.Contains("Xclipse" + Nbsp + "920", StringComparison.OrdinalIgnoreCase) ? 2 : 0;
    }

    private static int Mali(string gpu, string cpu)
    {
        // A name too short for the digit after the series reads as the lowest grade; the third
        // digit is read only where the name has one.
        if (gpu.Length < 8) return 0;
        char c6 = gpu[6], c7 = gpu[7];
        bool tenSeries = gpu.Length >= 9 && c7 == '1' && gpu[8] == '0';
        bool exynos = cpu.StartsWith("exynos", StringComparison.OrdinalIgnoreCase);
        if (c6 >= '7')
        {
            if (c7 > '6') return 2;
            if (c7 == '6') return !exynos ? 2 : GetSpecialNum(cpu, @"octa\s*(\d+)") >= 9821 ? 2 : 1;
            if (tenSeries) return 2;
            if (gpu.Contains("Mali-G72", StringComparison.Ordinal)) return exynos ? 1 : 0;
            return 0;
        }
        if (c6 == '6') return tenSeries ? 2 : c7 > '7' ? 1 : 0;
        if (c6 == '5') return c7 > '6' ? 1 : 0;
        return 0;
    }

    private static int Imagination(string gpu)
    {
        if (gpu.Contains("IMG" + Nbsp + "BXM-8-256", StringComparison.OrdinalIgnoreCase)) return 2;
        return gpu.StartsWith("PowerVR" + Nbsp + "7XT", StringComparison.OrdinalIgnoreCase) ? 1 : 0;
    }

    private static int Qualcomm(string gpu)
    {
        // The rule reads the last three characters; a shorter name reads as the lowest grade.
        if (gpu.Length < 3) return 0;
        char h = gpu[^3], t = gpu[^2], u = gpu[^1];
        if (h > '6') return 2;
        if (h == '6')
        {
            if (t > '2') return 2;
            if (t == '2') return 1;
            if (t < '1') return 0;
            return u == '9' ? 1 : 0;
        }
        if (h == '5') return t > '3' ? 1 : 0;
        return 0;
    }

    private static int Other(string gpu)
    {
        if (!gpu.StartsWith("Apple", StringComparison.Ordinal)) return 2;
        int n = GetSpecialNum(gpu, @"A(\d+)");
        return n > 12 ? 2 : n >= 11 ? 1 : 0;
    }

    /// <summary>The integer captured by the pattern's first group (ignoring case), or 0.</summary>
    public static int GetSpecialNum(string name, string pattern)
    {
        var match = Regex.Match(name, pattern, RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);
        if (!match.Success || match.Groups.Count < 2) return 0;
        return int.TryParse(match.Groups[1].Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }
}
