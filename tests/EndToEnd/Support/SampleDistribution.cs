/*
 * Builds a complete, signed release of the sample game in a temporary folder and serves it over
 * HTTP for as long as the object lives. The constructor does all the work in a fixed order:
 * content and tables, then code files, then packing and signing, then the server, whose address is
 * known only once it has started. Everything it generates goes under one root folder, except the
 * client's settings, which land beside the test binaries. Disposing stops the server and then
 * removes the root.
 */
using DevServer;
using Microsoft.AspNetCore.Builder;
using Packer.Bundles;
using Packer.Code;
using Packer.Signing;
using Packer.Tables;

namespace EndToEnd.Tests.Support;

/// <summary>
/// The sample game packed as run.sh packs it (tables, code files, bundles, signed manifest), served by
/// the development server on 127.0.0.1, with the public key in the client's settings beside the tests.
/// </summary>
public sealed class SampleDistribution : IDisposable
{
    private readonly WebApplication _server;

    public SampleDistribution()
    {
        // The GUID gives each instance its own root, so two of them never share content, keys or
        // packages.
        Root = Path.Combine(Path.GetTempPath(), "road-" + Guid.NewGuid().ToString("N"));
        string repo = RepositoryRoot();
        string content = Path.Combine(Root, "content");
        CopyFolder(Path.Combine(repo, "samples", "Content"), content, skip: "Tables");
        Quiet(() => TableCommand.Run(new[] { Path.Combine(repo, "samples", "Content", "Tables"), Path.Combine(content, "Config") }));

        string modules = Path.Combine(Root, "modules");
        Directory.CreateDirectory(modules);
        // The last two folders of the test output path pick the matching module builds: from
        // bin/Debug/X, each module is taken from its own bin/Debug/X. A module not built that way
        // makes the copy throw.
        var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        foreach (var module in CodeCommand.Modules)
            File.Copy(Path.Combine(repo, "samples", module, "bin", output.Parent!.Name, output.Name, module + ".dll"), Path.Combine(modules, module + ".dll"));
        CodeCommand.Write(modules, Path.Combine(content, "HotFix"),
            new[] { "Framework.dll", "Platform.dll", "Engine.dll" }.Select(f => Path.Combine(AppContext.BaseDirectory, f)).ToList());

        // Runs after the tables and code files are written, since it packs the content folder as
        // it stands. The property keeps this first result; later calls only return theirs.
        PackageFolder = Pack();

        // Port 0 lets the system choose a free port, so the real address is read back after the
        // start.
        var options = new ServerOptions("http://127.0.0.1:0", PackageFolder, Path.Combine(repo, "samples", "Server", "scenario.json"), "/res", "PC");
        ControlToken = options.ControlToken;
        _server = DevServerApp.Build(options);
        _server.StartAsync().GetAwaiter().GetResult();
        BaseAddress = DevServerApp.Addresses(_server).First().TrimEnd('/');
        VersionUrl = BaseAddress + "/version/version.php";
    }

    public string BaseAddress { get; }

    /// <summary>The content folder that was packed (the code files under "HotFix").</summary>
    public string ContentFolder => Path.Combine(Root, "content");

    /// <summary>Packs and signs the content folder again, as a new release of it.</summary>
    public string Pack()
    {
        var packed = BundlePacker.Pack(ContentFolder, Path.Combine(Root, "dist"), "DefaultPackage");
        using var keys = ManifestKeys.LoadOrCreate(Path.Combine(Root, "keys"));
        PackageSigner.SignFolder(packed.PackageFolder, keys);
        // The path is the same for every instance, so the latest pack decides which public key the
        // client's settings hold.
        PackageSigner.WriteClientSetting(Path.Combine(AppContext.BaseDirectory, "BuiltIn", "PatchSettings.json"), keys.PublicKeyBase64);
        return packed.PackageFolder;
    }

    /// <summary>The token the server's control endpoints ask for (header <see cref="DevServerApp.TokenHeader"/>).</summary>
    public string ControlToken { get; }

    public string Root { get; }
    public string PackageFolder { get; }
    public string VersionUrl { get; }

    public void Dispose()
    {
        _server.StopAsync().GetAwaiter().GetResult();
        ((IDisposable)_server).Dispose();
        // A failed delete with an IOException leaves the folder in the temp directory rather than
        // failing the test.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Game.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("repository root not found above " + AppContext.BaseDirectory);
    }

    private static void CopyFolder(string from, string to, string skip)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(from, dir);
            // Only the first path segment counts: "Tables/a" is skipped, "Config/Tables" is not.
            if (rel.Split(Path.DirectorySeparatorChar)[0] == skip) continue;
            Directory.CreateDirectory(Path.Combine(to, rel));
        }
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            string rel = Path.GetRelativePath(from, file);
            if (rel.Split(Path.DirectorySeparatorChar)[0] == skip) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(to, rel))!);
            File.Copy(file, Path.Combine(to, rel));
        }
    }

    private static void Quiet(Func<int> command)
    {
        // Console output is process-wide, so the finally block restores it even when the command
        // throws.
        var previous = Console.Out;
        Console.SetOut(TextWriter.Null);
        try
        {
            if (command() != 0) throw new InvalidOperationException("packing failed");
        }
        finally
        {
            Console.SetOut(previous);
        }
    }
}
