/*
 * Parses the arguments of a signing run, loads or creates the key pair, signs the folder's
 * manifests and, when asked, puts the public key into the client's settings. Run checks the
 * arguments and the folder before it touches a key, so a mistyped command creates no key pair. The
 * exit code is 0 for success or help, 1 for a failed run and 2 for wrong arguments.
 */
using System.Globalization;
using Platform.Assets;

namespace Packer.Signing;

/// <summary>The "sign" sub-command.</summary>
internal static class SignCommand
{
    public const string UsageText = "usage: Packer sign <package folder> [--key-dir DIR] [--client-settings FILE] [--sequence N] [--expires-days DAYS]\n"
        + "  signs every manifest of the folder; a manifest without a sequence gets one above every sequence issued\n"
        + "  with the key (--sequence sets it for all); each is accepted from a server for DAYS days (default 30)";

    /// <summary>
    /// The arguments must come without the sub-command's name, since the first bare word is taken
    /// as the package folder.
    /// </summary>
    public static int Run(string[] args)
    {
        string? folder = null, keyDir = null, settings = null;
        // Null lets SignFolder number only the manifests that have no sequence; a value overwrites
        // the sequence of them all.
        long? sequence = null;
        int days = SignOptions.DefaultExpiryDays;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a is "--help" or "-h")
            {
                Console.WriteLine(UsageText);
                return 0;
            }
            if (a is "--key-dir" or "--client-settings" or "--sequence" or "--expires-days")
            {
                if (i + 1 >= args.Length) return Usage(a + " needs a value");
                // Steps past the value, whatever it looks like: in "--key-dir --sequence" the
                // second word becomes the key folder.
                string value = args[++i];
                if (a == "--key-dir") keyDir = value;
                else if (a == "--client-settings") settings = value;
                else if (a == "--sequence")
                {
                    // NumberStyles.None admits digits only, so "+5", "-1" and " 5" are refused, as
                    // is 0 by the range check.
                    if (!long.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out long n) || n <= 0 || n >= ManifestTrust.SequenceLimit)
                        return Usage($"--sequence needs a whole number from 1 to {ManifestTrust.SequenceLimit - 1}");
                    sequence = n;
                }
                else if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out days) || days <= 0 || days > ManifestTrust.MaxLifetimeDays)
                    return Usage($"--expires-days needs a whole number of days from 1 to {ManifestTrust.MaxLifetimeDays}");
            }
            else if (a.StartsWith("--", StringComparison.Ordinal)) return Usage("unknown option " + a);
            else if (folder == null) folder = a;
            else return Usage("one package folder only");
        }
        if (folder == null) return Usage("expected a package folder");
        if (!Directory.Exists(folder)) return Fail("no such package folder: " + folder);
        try
        {
            using var keys = ManifestKeys.LoadOrCreate(keyDir ?? ManifestKeys.DefaultFolder);
            var signed = PackageSigner.SignFolder(folder, keys, new SignOptions { Sequence = sequence, Lifetime = TimeSpan.FromDays(days) });
            // An empty result returns before the settings are written, so they stay as they were.
            if (signed.Count == 0) return Fail("no manifest (*.manifest.json) in " + folder);
            // Runs after the signing, so a failure here leaves the manifests already signed.
            if (settings != null) PackageSigner.WriteClientSetting(settings, keys.PublicKeyBase64);
            Console.WriteLine($"signed {signed.Count} manifest(s) in {folder}" + (settings != null ? "; public key written to " + settings : ""));
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            return Fail(e.Message);
        }
    }

    private static int Fail(string why)
    {
        Console.Error.WriteLine("sign: " + why);
        return 1;
    }

    private static int Usage(string why)
    {
        Console.Error.WriteLine("sign: " + why);
        Console.Error.WriteLine(UsageText);
        return 2;
    }
}
