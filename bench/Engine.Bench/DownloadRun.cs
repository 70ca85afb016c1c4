/*
 * Times the same downloads twice, through the package downloader and then through curl, against a
 * development server started in this process on the loopback address. For each file set, RunSet
 * writes random files, a manifest and a version file, signs the folder and starts the server, and
 * only then calls TimeDownloader and TimeCurl. Each of those returns elapsed seconds or throws on
 * failure, so rates are printed only when both fetched the set. Everything written sits under one
 * temporary folder, which Run deletes at the end.
 */
using System.Diagnostics;
using System.IO.Hashing;
using System.Security.Cryptography;
using DevServer;
using Engine;
using Engine.Hosting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Packer.Signing;
using Platform.Assets;

/// <summary>
/// Timing run (not a BenchmarkDotNet suite): the package downloader fetching 200 files of 1 MB and
/// 2,000 files of 10 KB from the development server, 10 at a time, beside curl --parallel fetching
/// the same files. Run with: dotnet run -c Release --project bench/Engine.Bench -- download
/// </summary>
public static class DownloadRun
{
    /// <summary>
    /// Main and fallback addresses are the same, so a request to either reaches the one local
    /// server.
    /// </summary>
    private sealed class Remote(string baseUrl) : IRemoteServices
    {
        public string GetRemoteMainURL(string fileName) => baseUrl + "/" + fileName;
        public string GetRemoteFallbackURL(string fileName) => baseUrl + "/" + fileName;
    }

    public static void Run()
    {
        string root = Path.Combine(Path.GetTempPath(), "download-run-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var (count, size) in new[] { (200, 1 << 20), (2000, 10 * 1024) })
                RunSet(Path.Combine(root, $"{count}x{size}"), count, size);
        }
        finally
        {
            // A folder that can't be deleted is left behind, so the IOException doesn't replace
            // the run's result or an exception already on its way out.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    private static void RunSet(string root, int count, int size)
    {
        string package = "DefaultPackage";
        string dist = Path.Combine(root, "dist");
        Directory.CreateDirectory(dist);
        using var keys = ManifestKeys.LoadOrCreate(Path.Combine(root, "keys"));
        var manifest = new PackageManifest { PackageName = package, PackageVersion = "b1" };
        // The fixed seed gives the same bytes on every run, and random content leaves nothing for
        // compression to gain.
        var rng = new Random(1);
        for (int i = 0; i < count; i++)
        {
            var bytes = new byte[size];
            rng.NextBytes(bytes);
            string name = $"file{i:D4}.ab";
            File.WriteAllBytes(Path.Combine(dist, name), bytes);
            // The size, checksum and hash come from the bytes just written, so the manifest entry
            // matches the file on disk; "x8" pads the checksum to eight lowercase hex digits.
            manifest.Bundles.Add(new PackageBundle
            {
                BundleName = name, FileName = name, FileSize = size,
                FileCRC = Crc32.HashToUInt32(bytes).ToString("x8"), FileHash = Convert.ToHexStringLower(SHA256.HashData(bytes)),
            });
        }
        string manifestName = PackageManifest.FileNameOf(package, "b1");
        File.WriteAllText(Path.Combine(dist, manifestName), manifest.ToJson());
        // Signing comes after the manifest is written, so the folder already holds it.
        PackageSigner.SignFolder(dist, keys);
        File.WriteAllText(Path.Combine(dist, PackageManifest.VersionFileNameOf(package)), "b1");

        // Port 0 lets the system pick a free port, so the real address can be read from the server
        // only after StartAsync has finished.
        var app = DevServerApp.Build(new ServerOptions("http://127.0.0.1:0", dist, null, "/res", "PC"));
        app.StartAsync().GetAwaiter().GetResult();
        string baseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/')
            + "/res/PC/publish/distribution";
        try
        {
            double ours = TimeDownloader(root, baseUrl, keys.PublicKeyBase64);
            double curl = TimeCurl(root, baseUrl, manifest);
            // Sizes are in units of 1,048,576 bytes: 200 files of 1 MB make 200, and 2,000 files
            // of 10,240 bytes make about 19.5, printed as 20.
            double mb = count * (double)size / (1 << 20);
            Console.WriteLine($"{count} files of {size / 1024} KB ({mb:f0} MB), 10 at a time:");
            Console.WriteLine($"  downloader {ours:f2} s ({mb / ours:f1} MB/s, {count / ours:f0} files/s)");
            Console.WriteLine($"  curl       {curl:f2} s ({mb / curl:f1} MB/s, {count / curl:f0} files/s)");
            // Both tools move the same bytes, so the throughput ratio is the inverse ratio of the
            // times: curl at 2 s and the downloader at 4 s give 0.50, and above 1 the downloader
            // is faster.
            Console.WriteLine($"  throughput ratio downloader/curl: {curl / ours:f2}");
        }
        finally
        {
            app.StopAsync().GetAwaiter().GetResult();
        }
    }

    /// <summary>
    /// Initialization, the version request and the manifest update each run to completion by
    /// stepping the host, because each needs the one before; they stay outside the measured time.
    /// </summary>
    private static double TimeDownloader(string root, string baseUrl, string publicKey)
    {
        using var host = new HeadlessHost();
        // Data and cache go under this set's own folder, so files fetched for the other set can't
        // be found here and skew the time.
        App.UseDataFolder(Path.Combine(root, "data"));
        Platform.PlatformTestHooks.PackageCacheRoot = Path.Combine(root, "data", "cache");
        var package = AssetSystem.CreatePackage("DefaultPackage");
        var init = package.InitializeAsync(new HostPlayModeParameters { RemoteServices = new Remote(baseUrl), ManifestPublicKey = publicKey });
        host.RunUntil(() => init.IsDone, int.MaxValue);
        var version = package.RequestPackageVersionAsync();
        host.RunUntil(() => version.IsDone, int.MaxValue);
        var update = package.UpdatePackageManifestAsync(version.PackageVersion);
        host.RunUntil(() => update.IsDone, int.MaxValue);
        if (update.Status != EOperationStatus.Succeed) throw new InvalidOperationException(update.Error);
        // The 10 matches curl's --parallel-max, which keeps the comparison even.
        var downloader = package.CreateResourceDownloader(10, 0, 60);
        var sw = Stopwatch.StartNew();
        downloader.BeginDownload();
        host.RunUntil(() => downloader.IsDone, int.MaxValue);
        sw.Stop();
        if (downloader.Status != EOperationStatus.Succeed) throw new InvalidOperationException(downloader.Error);
        return sw.Elapsed.TotalSeconds;
    }

    private static double TimeCurl(string root, string baseUrl, PackageManifest manifest)
    {
        string outDir = Path.Combine(root, "curl");
        Directory.CreateDirectory(outDir);
        string config = Path.Combine(root, "curl.cfg");
        // Each file gives a url line followed by its output line; passing them in a config file
        // keeps thousands of addresses off the command line.
        File.WriteAllLines(config, manifest.Bundles.SelectMany(b => new[] { $"url = \"{baseUrl}/{b.FileName}\"", $"output = \"{Path.Combine(outDir, b.FileName)}\"" }));
        var psi = new ProcessStartInfo("curl") { UseShellExecute = false };
        // With --fail an HTTP error becomes a non-zero exit code, which the check below turns into
        // an exception.
        foreach (string a in new[] { "--silent", "--no-progress-meter", "--fail", "--parallel", "--parallel-max", "10", "--config", config }) psi.ArgumentList.Add(a);
        // The watch starts before the process does, so curl's own startup counts in its time.
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        sw.Stop();
        if (p.ExitCode != 0) throw new InvalidOperationException("curl failed with " + p.ExitCode);
        return sw.Elapsed.TotalSeconds;
    }
}
