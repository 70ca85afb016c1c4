namespace Platform.Assets;

/// <summary>
/// What every manifest must hold before it is used: unique bundle names, plain file names, no control
/// characters in any name (they would reach log lines and file names as they are), sizes that are not
/// negative and add up within 64 bits, and assets of listed bundles. Names appear in reasons escaped.
/// </summary>
internal static class ManifestChecks
{
    public static void Validate(PackageManifest m, string source)
    {
        var bundles = new HashSet<string>(StringComparer.Ordinal);
        long total = 0;
        foreach (var b in m.Bundles)
        {
            if (HasControl(b.BundleName) || HasControl(b.FileName))
                throw new InvalidDataException($"manifest {source}: bundle '{Shown(b.BundleName)}' (file '{Shown(b.FileName)}') has a control character in its name");
            if (string.IsNullOrEmpty(b.BundleName) || !bundles.Add(b.BundleName)) throw new InvalidDataException($"manifest {source}: bundle name empty or listed twice: '{Shown(b.BundleName)}'");
            if (!AssetLocations.IsPlainFileName(b.FileName)) throw new InvalidDataException($"manifest {source}: bundle file name '{Shown(b.FileName)}' is not a plain file name");
            if (b.FileSize < 0) throw new InvalidDataException($"manifest {source}: bundle {Shown(b.BundleName)} has a negative size");
            try
            {
                total = checked(total + b.FileSize);
            }
            catch (OverflowException)
            {
                throw new InvalidDataException($"manifest {source}: the bundle sizes add up past {long.MaxValue} bytes");
            }
        }
        foreach (var a in m.Assets)
        {
            if (HasControl(a.AssetPath)) throw new InvalidDataException($"manifest {source}: asset '{Shown(a.AssetPath)}' has a control character in its path");
            if (!bundles.Contains(a.BundleName)) throw new InvalidDataException($"manifest {source}: asset {Shown(a.AssetPath)} names unknown bundle '{Shown(a.BundleName)}'");
        }
    }

    private static bool HasControl(string? text) => text != null && text.Any(char.IsControl);

    private static string Shown(string? text) => RequestPackageVersionOperation.Printable(text ?? string.Empty);
}
