namespace DevServer;

/// <summary>The server's command line. <see cref="ControlToken"/> guards the control endpoints; a random one per run when not given.</summary>
public sealed record ServerOptions(string Urls, string DistFolder, string? ScenarioFile, string ResPath, string PlatformFolder, string? Token = null)
{
    public const string UsageText =
        "usage: DevServer [--urls http://127.0.0.1:5080] [--dist FOLDER] [--scenario FILE.json] [--res-path /res] [--platform PC] [--control-token TOKEN]\n"
        + "  serves the version endpoint /version/version.php (reply from the scenario file) and the package folder FOLDER\n"
        + "  (default out/dist) under <res path>/<platform>/publish/distribution/, with byte ranges.\n"
        + "  Control endpoints (header X-Control-Token: the token printed at start): POST/DELETE /_control/faults,\n"
        + "  POST /_control/scenario, GET/DELETE /_control/requests, GET /_control/bytes.\n"
        + "  Fault kinds: Refuse, Status, Stall, Truncate, Corrupt, MalformedJson, BadBase64, EmptyServers, Endless,\n"
        + "  Slow (bytesPerSecond, delayMs), e.g. {\"pathPrefix\":\"/res/\",\"kind\":\"Slow\",\"bytesPerSecond\":65536,\"delayMs\":500}";

    public string ControlToken { get; } = string.IsNullOrEmpty(Token) ? Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)) : Token;

    private static readonly string[] Known = ["--urls", "--dist", "--scenario", "--res-path", "--platform", "--control-token"];

    public static ServerOptions Parse(string[] args)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            if (!Known.Contains(args[i])) throw new ArgumentException("unknown argument " + args[i]);
            if (i + 1 >= args.Length) throw new ArgumentException(args[i] + " needs a value");
            values[args[i]] = args[++i];
        }
        string Get(string name, string fallback) => values.TryGetValue(name, out var v) ? v : fallback;
        return new ServerOptions(
            Get("--urls", "http://127.0.0.1:5080"),
            Path.GetFullPath(Get("--dist", "out/dist")),
            values.TryGetValue("--scenario", out var scenario) ? Path.GetFullPath(scenario) : null,
            "/" + Get("--res-path", "/res").Trim('/'),
            Get("--platform", "PC"),
            values.GetValueOrDefault("--control-token"));
    }

    /// <summary>Why the distribution folder cannot be served (missing, or empty), or null.</summary>
    public static string? DistProblem(string folder)
    {
        if (!Directory.Exists(folder)) return $"the distribution folder {folder} does not exist (pack it first: scripts/pack-samples.sh)";
        if (!Directory.EnumerateFileSystemEntries(folder).Any()) return $"the distribution folder {folder} is empty (pack it first: scripts/pack-samples.sh)";
        return null;
    }
}
