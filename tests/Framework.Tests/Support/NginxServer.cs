/*
 * Runs a real nginx process for tests that download from a web server. The constructor creates a
 * private folder, then repeats three steps until nginx answers: pick a free port, write the
 * configuration and start the process, and poll a marker address. Only a lost race for the port
 * leads to another attempt; other failures throw. Once the constructor returns, Port and
 * BaseAddress stay fixed until Dispose kills the process and deletes the folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Framework.Tests.Support;

/// <summary>
/// The system's nginx, started on 127.0.0.1 with a configuration of ours in a temporary folder,
/// serving one folder as the distribution folder under "&lt;prefix&gt;/".
/// </summary>
public sealed class NginxServer : IDisposable
{
    public const string Binary = "/usr/sbin/nginx";

    private const int StartAttempts = 5;

    /// <summary>
    /// Unique to each instance, so several servers can run side by side without sharing
    /// configuration, logs or temporary files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nginx-" + Guid.NewGuid().ToString("N"));
    // Answered on a path of its own, so that a reply proves this nginx listens (not whoever else holds the port).
    private readonly string _marker = Guid.NewGuid().ToString("N");
    private Process _process = null!;

    public NginxServer(string servedFolder, string urlPrefix)
    {
        if (!File.Exists(Binary)) throw new InvalidOperationException("nginx is not installed at " + Binary + " (scripts/install-deps.sh nginx)");
        Directory.CreateDirectory(_folder);
        // A free port is only free until someone binds it: other processes on the machine may take it
        // between the probe and nginx's bind, so a lost bind starts over on a new port.
        for (int attempt = 1; ; attempt++)
        {
            Port = FreePort();
            Start(servedFolder, urlPrefix);
            // False means that the bind was lost. A crash or a time-out comes out as an exception,
            // which leaves the loop at once.
            if (WaitUntilServing()) return;
            Stop();
            if (attempt == StartAttempts) throw new InvalidOperationException("nginx found no free port in " + StartAttempts + " attempts" + ReadErrorLog());
            // The old log must go before the next attempt, or BindLost would find the earlier
            // message in it and reject a healthy nginx.
            File.Delete(ErrorLog);
        }
    }

    public int Port { get; private set; }
    public string BaseAddress => "http://127.0.0.1:" + Port;

    private string ErrorLog => Path.Combine(_folder, "error.log");

    private void Start(string servedFolder, string urlPrefix)
    {
        // Puts a path in quotes for the configuration, with forward slashes and without inner
        // quotes, so that a space does not split it.
        string Q(string p) => "\"" + p.Replace("\\", "/").Replace("\"", "") + "\"";
        // With daemon and master process off, nginx stays the very process started here, so
        // HasExited and Kill act on the one that serves. The location and the alias both end in a
        // slash, so the rest of the address is appended to the folder: with prefix "/cdn" and
        // folder "/tmp/x", "/cdn/a.json" reads "/tmp/x/a.json".
        string config = $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            pid {{Q(Path.Combine(_folder, "nginx.pid"))}};
            error_log {{Q(ErrorLog)}} warn;
            events { worker_connections 256; }
            http {
                access_log off;
                client_body_temp_path {{Q(Path.Combine(_folder, "body"))}};
                proxy_temp_path {{Q(Path.Combine(_folder, "proxy"))}};
                fastcgi_temp_path {{Q(Path.Combine(_folder, "fastcgi"))}};
                uwsgi_temp_path {{Q(Path.Combine(_folder, "uwsgi"))}};
                scgi_temp_path {{Q(Path.Combine(_folder, "scgi"))}};
                types { application/octet-stream ab; application/json json; }
                default_type application/octet-stream;
                server {
                    listen 127.0.0.1:{{Port}};
                    location = /{{_marker}} { return 200 "{{_marker}}"; }
                    location {{urlPrefix.TrimEnd('/')}}/ {
                        alias {{Q(Path.GetFullPath(servedFolder).TrimEnd('/') + "/")}};
                    }
                }
            }
            """;
        string configFile = Path.Combine(_folder, "nginx.conf");
        File.WriteAllText(configFile, config);
        var psi = new ProcessStartInfo(Binary) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // The log is named on the command line too, so that messages from before the configuration
        // is read also land where BindLost and ReadErrorLog look.
        foreach (string a in new[] { "-p", _folder, "-c", configFile, "-e", ErrorLog }) psi.ArgumentList.Add(a);
        _process = Process.Start(psi) ?? throw new InvalidOperationException("nginx did not start");
    }

    private static int FreePort()
    {
        // Port 0 makes the system choose a free port. It must be released again before nginx can
        // bind it, which opens the gap that the retry loop covers.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    /// <summary>True once this nginx answers on its port; false when another process holds the port.</summary>
    private bool WaitUntilServing()
    {
        using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            // Checked before HasExited, because an nginx that cannot bind also exits, and that
            // case has to be retried and not reported as a crash.
            if (BindLost()) return false;
            if (_process.HasExited)
                throw new InvalidOperationException("nginx ended: " + _process.StandardError.ReadToEnd() + ReadErrorLog());
            try
            {
                if (client.GetStringAsync(BaseAddress + "/" + _marker).GetAwaiter().GetResult() == _marker) return true;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException) { }
            // Refused or timed-out requests are expected while nginx starts, so it polls every 50
            // ms for up to about ten seconds.
            Thread.Sleep(50);
        }
        throw new TimeoutException("nginx does not listen on port " + Port + ReadErrorLog());
    }

    private bool BindLost() => File.Exists(ErrorLog) && File.ReadAllText(ErrorLog).Contains("Address already in use", StringComparison.Ordinal);

    private void Stop()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill();
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }

    private string ReadErrorLog()
    {
        string log = Path.Combine(_folder, "error.log");
        return File.Exists(log) ? "\n" + File.ReadAllText(log) : string.Empty;
    }

    public void Dispose()
    {
        // The process goes first, since it works with files in the folder. A folder that cannot be
        // deleted is left behind without failing the test.
        Stop();
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
