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

    private readonly Process _process;
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nginx-" + Guid.NewGuid().ToString("N"));

    public NginxServer(string servedFolder, string urlPrefix)
    {
        if (!File.Exists(Binary)) throw new InvalidOperationException("nginx is not installed at " + Binary + " (scripts/install-deps.sh nginx)");
        Port = FreePort();
        Directory.CreateDirectory(_folder);
        string Q(string p) => "\"" + p.Replace("\\", "/").Replace("\"", "") + "\"";
        string config = $$"""
            daemon off;
            master_process off;
            worker_processes 1;
            pid {{Q(Path.Combine(_folder, "nginx.pid"))}};
            error_log {{Q(Path.Combine(_folder, "error.log"))}} warn;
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
                    location {{urlPrefix.TrimEnd('/')}}/ {
                        alias {{Q(Path.GetFullPath(servedFolder).TrimEnd('/') + "/")}};
                    }
                }
            }
            """;
        string configFile = Path.Combine(_folder, "nginx.conf");
        File.WriteAllText(configFile, config);
        var psi = new ProcessStartInfo(Binary) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[] { "-p", _folder, "-c", configFile, "-e", Path.Combine(_folder, "error.log") }) psi.ArgumentList.Add(a);
        _process = Process.Start(psi) ?? throw new InvalidOperationException("nginx did not start");
        WaitUntilListening();
    }

    public int Port { get; }
    public string BaseAddress => "http://127.0.0.1:" + Port;

    private static int FreePort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    private void WaitUntilListening()
    {
        var until = DateTime.UtcNow.AddSeconds(10);
        while (DateTime.UtcNow < until)
        {
            if (_process.HasExited)
                throw new InvalidOperationException("nginx ended: " + _process.StandardError.ReadToEnd() + ReadErrorLog());
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        throw new TimeoutException("nginx does not listen on port " + Port + ReadErrorLog());
    }

    private string ReadErrorLog()
    {
        string log = Path.Combine(_folder, "error.log");
        return File.Exists(log) ? "\n" + File.ReadAllText(log) : string.Empty;
    }

    public void Dispose()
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
        try { Directory.Delete(_folder, true); } catch (IOException) { }
    }
}
