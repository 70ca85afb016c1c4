/*
 * Turns the command line into one settings record and vets the folder to be served. Parse collects
 * name and value pairs, then fills in defaults, makes paths absolute and hands the --slow text to
 * ParseSlow. Bad input surfaces as an ArgumentException, which the start-up code answers with the
 * usage text and exit code 2. DistProblem is a separate later step that looks at the disk, so
 * Parse accepts a folder that does not exist.
 */
namespace DevServer;

/// <summary>The server's command line. <see cref="ControlToken"/> guards the control endpoints; a random one per run when not given.</summary>
public sealed record ServerOptions(string Urls, string DistFolder, string? ScenarioFile, string ResPath, string PlatformFolder, string? Token = null,
    long SlowBytesPerSecond = 0, int SlowDelayMs = 0)
{
    /// <summary>
    /// Joining in the int RequestLog.DefaultCapacity is not a constant expression, hence static
    /// readonly and not const.
    /// </summary>
    public static readonly string UsageText =
        "usage: DevServer [--urls http://127.0.0.1:5080] [--dist FOLDER] [--scenario FILE.json] [--res-path /res] [--platform PC] [--control-token TOKEN]\n"
        + "                 [--slow BYTES_PER_SECOND[:DELAY_MS]]\n"
        + "  serves the version endpoint /version/version.php (reply from the scenario file) and the package folder FOLDER\n"
        + "  (default out/dist) under <res path>/<platform>/publish/distribution/, with byte ranges.\n"
        + "  Control endpoints (header X-Control-Token: the token printed at start): POST/DELETE /_control/faults,\n"
        + "  POST /_control/scenario, GET/DELETE /_control/requests (the last " + RequestLog.DefaultCapacity + " requests), GET /_control/bytes.\n"
        + "  Fault kinds: Refuse, Status, Stall, Truncate, Corrupt, MalformedJson, BadBase64, EmptyServers, Endless,\n"
        + "  IgnoreRange (the whole file whatever range is asked),\n"
        + "  Slow (bytesPerSecond, delayMs), e.g. {\"pathPrefix\":\"/res/\",\"kind\":\"Slow\",\"bytesPerSecond\":65536,\"delayMs\":500}.\n"
        + "  --slow serves every file of the folder that way from the start, e.g. --slow 65536:500.";

    /// <summary>
    /// An empty Token counts as not given. The 16 random bytes become 32 lower-case hex digits,
    /// drawn once when the record is constructed, so the value printed at start stays valid for the
    /// whole run.
    /// </summary>
    public string ControlToken { get; } = string.IsNullOrEmpty(Token) ? Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(16)) : Token;

    private static readonly string[] Known = ["--urls", "--dist", "--scenario", "--res-path", "--platform", "--control-token", "--slow"];

    public static ServerOptions Parse(string[] args)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            // --help and -h are not listed in Known; the start-up code answers them before it
            // calls Parse.
            if (!Known.Contains(args[i])) throw new ArgumentException("unknown argument " + args[i]);
            if (i + 1 >= args.Length) throw new ArgumentException(args[i] + " needs a value");
            // The next argument is taken whatever it looks like, and the increment keeps the loop
            // from reading it as a name. A repeated option overwrites the earlier value.
            values[args[i]] = args[++i];
        }
        string Get(string name, string fallback) => values.TryGetValue(name, out var v) ? v : fallback;
        var (rate, delay) = values.TryGetValue("--slow", out var slow) ? ParseSlow(slow) : (0L, 0);
        // The res path ends up with one leading slash and no trailing one: "res/", "/res" and
        // "/res/" all become "/res".
        return new ServerOptions(
            Get("--urls", "http://127.0.0.1:5080"),
            Path.GetFullPath(Get("--dist", "out/dist")),
            values.TryGetValue("--scenario", out var scenario) ? Path.GetFullPath(scenario) : null,
            "/" + Get("--res-path", "/res").Trim('/'),
            Get("--platform", "PC"),
            values.GetValueOrDefault("--control-token"),
            rate,
            delay);
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so signs, spaces and separators are refused. "65536"
    /// gives (65536, 0) and "65536:500" gives (65536, 500), while "0", "65536:" and "1:2:3" reach
    /// the throw, as does a delay above 600000 ms.
    /// </summary>
    private static (long rate, int delay) ParseSlow(string text)
    {
        var parts = text.Split(':');
        var culture = System.Globalization.CultureInfo.InvariantCulture;
        if (parts.Length is 1 or 2 && long.TryParse(parts[0], System.Globalization.NumberStyles.None, culture, out long rate) && rate > 0)
        {
            int delay = 0;
            if (parts.Length == 1 || int.TryParse(parts[1], System.Globalization.NumberStyles.None, culture, out delay) && delay <= 600_000) return (rate, delay);
        }
        throw new ArgumentException("--slow takes BYTES_PER_SECOND (above 0) and an optional :DELAY_MS, e.g. 65536:500");
    }

    /// <summary>Why the distribution folder cannot be served (missing, or empty), or null.</summary>
    public static string? DistProblem(string folder)
    {
        if (!Directory.Exists(folder)) return $"the distribution folder {folder} does not exist (pack it first: scripts/pack-samples.sh)";
        // Any stops at the first entry, so a large folder costs no full listing; a lone subfolder
        // is enough to pass.
        if (!Directory.EnumerateFileSystemEntries(folder).Any()) return $"the distribution folder {folder} is empty (pack it first: scripts/pack-samples.sh)";
        return null;
    }
}
