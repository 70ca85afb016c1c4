namespace Packer.Signing;

/// <summary>The "sign" sub-command.</summary>
internal static class SignCommand
{
    public const string UsageText = "usage: Packer sign <package folder> [--key-dir DIR] [--client-settings FILE]";

    public static int Run(string[] args)
    {
        string? folder = null, keyDir = null, settings = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            if (a is "--key-dir" or "--client-settings")
            {
                if (i + 1 >= args.Length) return Usage(a + " needs a value");
                if (a == "--key-dir") keyDir = args[++i];
                else settings = args[++i];
            }
            else if (a.StartsWith("--", StringComparison.Ordinal)) return Usage("unknown option " + a);
            else if (folder == null) folder = a;
            else return Usage("one package folder only");
        }
        if (folder == null) return Usage("expected a package folder");
        try
        {
            using var keys = ManifestKeys.LoadOrCreate(keyDir ?? ManifestKeys.DefaultFolder);
            var signed = PackageSigner.SignFolder(folder, keys);
            if (settings != null) PackageSigner.WriteClientSetting(settings, keys.PublicKeyBase64);
            Console.WriteLine($"signed {signed.Count} manifest(s) in {folder}" + (settings != null ? "; public key written to " + settings : ""));
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            Console.Error.WriteLine("sign: " + e.Message);
            return 1;
        }
    }

    private static int Usage(string why)
    {
        Console.Error.WriteLine("sign: " + why);
        Console.Error.WriteLine(UsageText);
        return 2;
    }
}
