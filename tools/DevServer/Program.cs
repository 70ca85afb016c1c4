using System.Text.Json;
using DevServer;

// Local development server on 127.0.0.1: the version endpoint, the distribution folder under
// "<res path>/PC/publish/distribution", switchable faults and a request log.
//   --urls http://127.0.0.1:5080   --dist <folder>   --scenario <file.json>   --res-path /res
var options = ServerOptions.Parse(args);
var app = DevServerApp.Build(options);
app.Run();

namespace DevServer
{
    public sealed record ServerOptions(string Urls, string DistFolder, string? ScenarioFile, string ResPath, string PlatformFolder)
    {
        public static ServerOptions Parse(string[] args)
        {
            string Get(string name, string fallback)
            {
                int i = Array.IndexOf(args, name);
                return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
            }
            return new ServerOptions(
                Get("--urls", "http://127.0.0.1:5080"),
                Path.GetFullPath(Get("--dist", "out/dist")),
                args.Contains("--scenario") ? Path.GetFullPath(Get("--scenario", "")) : null,
                "/" + Get("--res-path", "/res").Trim('/'),
                Get("--platform", "PC"));
        }
    }

    public static class DevServerApp
    {
        public static WebApplication Build(ServerOptions options)
        {
            var builder = WebApplication.CreateSlimBuilder();
            builder.WebHost.UseUrls(options.Urls);
            builder.Logging.SetMinimumLevel(LogLevel.Warning);
            var app = builder.Build();
            var faults = new FaultTable();
            var scenario = options.ScenarioFile != null ? Scenario.FromFile(options.ScenarioFile) : new Scenario();
            var log = new RequestLog();
            string distPrefix = options.ResPath + "/" + options.PlatformFolder + "/publish/distribution/";

            app.Use(async (ctx, next) =>
            {
                string path = ctx.Request.Path.Value ?? "/";
                if (path.StartsWith("/_control", StringComparison.Ordinal))
                {
                    await next();
                    return;
                }
                log.Add(path + ctx.Request.QueryString);
                var fault = faults.Take(path);
                switch (fault?.Kind)
                {
                    case FaultKind.Refuse:
                        ctx.Abort();
                        return;
                    case FaultKind.Status:
                        ctx.Response.StatusCode = fault.Status;
                        await ctx.Response.WriteAsync("fault " + fault.Status);
                        return;
                    case FaultKind.Stall:
                        try { await Task.Delay(fault.StallMs, ctx.RequestAborted); } catch (OperationCanceledException) { }
                        ctx.Abort();
                        return;
                }
                ctx.Items["fault"] = fault;
                await next();
            });

            app.MapGet("/version/version.php", async ctx =>
            {
                var fault = ctx.Items["fault"] as Fault;
                string baseAddress = $"{ctx.Request.Scheme}://{ctx.Request.Host}";
                string body = scenario.BuildReply(baseAddress, fault?.Kind);
                await WriteBody(ctx, System.Text.Encoding.UTF8.GetBytes(body), "application/json; charset=utf-8", fault);
            });

            app.MapGet(distPrefix + "{**file}", async (HttpContext ctx, string file) =>
            {
                string root = options.DistFolder;
                string full = Path.GetFullPath(Path.Combine(root, file));
                if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal) || !File.Exists(full))
                {
                    ctx.Response.StatusCode = 404;
                    return;
                }
                await WriteBody(ctx, await File.ReadAllBytesAsync(full), "application/octet-stream", ctx.Items["fault"] as Fault);
            });

            app.MapPost("/_control/faults", async ctx =>
            {
                var fault = await JsonSerializer.DeserializeAsync(ctx.Request.Body, ControlJson.Default.Fault);
                if (fault == null) { ctx.Response.StatusCode = 400; return; }
                faults.Add(fault);
            });
            app.MapDelete("/_control/faults", () => faults.Clear());
            app.MapPost("/_control/scenario", async ctx =>
            {
                using var reader = new StreamReader(ctx.Request.Body);
                try { scenario.Replace(await reader.ReadToEndAsync()); }
                catch (JsonException e) { ctx.Response.StatusCode = 400; await ctx.Response.WriteAsync(e.Message); }
            });
            app.MapGet("/_control/requests", () => string.Join('\n', log.Snapshot()));
            app.MapDelete("/_control/requests", () => log.Clear());
            return app;
        }

        private static async Task WriteBody(HttpContext ctx, byte[] body, string contentType, Fault? fault)
        {
            ctx.Response.ContentType = contentType;
            ctx.Response.ContentLength = body.Length;
            if (fault?.Kind == FaultKind.Corrupt && body.Length > 0)
            {
                body = (byte[])body.Clone();
                for (int i = 0; i < body.Length; i += Math.Max(1, body.Length / 16)) body[i] ^= 0x5A;
            }
            if (fault?.Kind == FaultKind.Truncate)
            {
                await ctx.Response.Body.WriteAsync(body.AsMemory(0, body.Length / 2));
                await ctx.Response.Body.FlushAsync();
                ctx.Abort();
                return;
            }
            await ctx.Response.Body.WriteAsync(body);
        }
    }

    public sealed class RequestLog
    {
        private readonly List<string> _paths = new();
        public void Add(string path) { lock (_paths) _paths.Add(path); }
        public void Clear() { lock (_paths) _paths.Clear(); }
        public string[] Snapshot() { lock (_paths) return _paths.ToArray(); }
    }

    [System.Text.Json.Serialization.JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, UseStringEnumConverter = true)]
    [System.Text.Json.Serialization.JsonSerializable(typeof(Fault))]
    internal sealed partial class ControlJson : System.Text.Json.Serialization.JsonSerializerContext { }
}
