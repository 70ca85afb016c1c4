/*
 * Builds a web application that serves a version reply and distribution files, and can be told
 * over HTTP to misbehave. A middleware runs ahead of the endpoints: control paths need the token,
 * while other paths are logged and matched against the fault table. Faults that replace the answer
 * end there; the rest travel in the request's items to the endpoint, which shapes its body by
 * them. Each Build creates one fault table, scenario and request log, shared by middleware and
 * endpoints, so a control call affects later requests.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace DevServer;

public static class DevServerApp
{
    public const string TokenHeader = "X-Control-Token";

    public static WebApplication Build(ServerOptions options)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.WebHost.UseUrls(options.Urls);
        builder.Logging.SetMinimumLevel(LogLevel.Warning);
        var app = builder.Build();
        var faults = new FaultTable();
        var scenario = options.ScenarioFile != null ? Scenario.FromFile(options.ScenarioFile) : new Scenario();
        var log = new RequestLog();
        var files = new DistFiles(options.DistFolder);
        // Has to start with '/', since faults are matched against the request path by ordinal
        // prefix; "/res" and "p" give "/res/p/publish/distribution/".
        string distPrefix = options.ResPath + "/" + options.PlatformFolder + "/publish/distribution/";
        byte[] token = Encoding.UTF8.GetBytes(options.ControlToken);
        // Count keeps its default of -1, so this fault is not used up by requests; clearing the
        // faults over the control endpoint removes it too.
        if (options.SlowBytesPerSecond > 0) faults.Add(new Fault(distPrefix, FaultKind.Slow, BytesPerSecond: options.SlowBytesPerSecond, DelayMs: options.SlowDelayMs));

        app.Use(async (ctx, next) =>
        {
            string path = ctx.Request.Path.Value ?? "/";
            if (path.StartsWith("/_control", StringComparison.Ordinal))
            {
                // Only a caller that read the token at start: a web page elsewhere cannot send this header.
                byte[] given = Encoding.UTF8.GetBytes(ctx.Request.Headers[TokenHeader].ToString());
                // Takes a time that does not depend on where the bytes differ; arrays of different
                // length give false.
                if (!CryptographicOperations.FixedTimeEquals(given, token))
                {
                    ctx.Response.StatusCode = 403;
                    await ctx.Response.WriteAsync("the control endpoints need the header " + TokenHeader + " with the token printed at start");
                    return;
                }
                await next();
                return;
            }
            // Control calls have returned above, so they neither show up in the request log nor
            // use up a fault.
            log.Add(path + ctx.Request.QueryString);
            // Take lowers a counted fault, so it runs once per request: with Count 2 the first two
            // matching requests get the fault and the third does not.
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
                    // The wait ends after StallMs or when the client leaves; the cancellation is
                    // swallowed so that both ways reach the abort.
                    try { await Task.Delay(fault.StallMs, ctx.RequestAborted); } catch (OperationCanceledException) { }
                    ctx.Abort();
                    return;
                case FaultKind.Endless:
                    await ServedBody.Endless(ctx, log, path);
                    return;
                // With a delay of 0 no case matches and the request goes straight on to the
                // endpoint.
                case FaultKind.Slow when fault.DelayMs > 0:
                    try { await Task.Delay(fault.DelayMs, ctx.RequestAborted); }
                    catch (OperationCanceledException) { return; }
                    break;
            }
            // The endpoints read the fault from here, as a second Take would use up another count.
            ctx.Items["fault"] = fault;
            await next();
        });

        app.MapGet("/version/version.php", async ctx =>
        {
            var fault = ctx.Items["fault"] as Fault;
            string baseAddress = $"{ctx.Request.Scheme}://{ctx.Request.Host}";
            string body = scenario.BuildReply(baseAddress, fault?.Kind);
            await ServedBody.Write(ctx, log, Encoding.UTF8.GetBytes(body), "application/json; charset=utf-8", fault, allowRange: false);
        });

        app.MapGet(distPrefix + "{**file}", async (HttpContext ctx, string file) =>
        {
            string? full = files.Find(file);
            if (full == null)
            {
                ctx.Response.StatusCode = 404;
                return;
            }
            var fault = ctx.Items["fault"] as Fault;
            // A pooled buffer: an array per request would leave garbage the size of each file served.
            using var bytes = await PooledFile.Read(full);
            // Without a fault the kind is null, which differs from IgnoreRange, so ranges are
            // allowed.
            await ServedBody.Write(ctx, log, bytes.Bytes, "application/octet-stream", fault, allowRange: fault?.Kind != FaultKind.IgnoreRange);
        });

        app.MapPost("/_control/faults", async ctx =>
        {
            Fault? fault;
            try { fault = await JsonSerializer.DeserializeAsync(ctx.Request.Body, ControlJson.Default.Fault); }
            catch (JsonException e)
            {
                await BadRequest(ctx, "not a fault: " + e.Message);
                return;
            }
            // A JSON null deserializes to null, and Problem() gives a reason for values out of
            // range, such as a Count of 0; either way nothing is added.
            if (fault == null || fault.Problem() is { } problem)
            {
                await BadRequest(ctx, "not a fault: " + (fault == null ? "empty body" : fault.Problem()));
                return;
            }
            faults.Add(fault);
        });
        app.MapDelete("/_control/faults", () => faults.Clear());
        app.MapPost("/_control/scenario", async ctx =>
        {
            using var reader = new StreamReader(ctx.Request.Body);
            try { scenario.Replace(await reader.ReadToEndAsync()); }
            catch (JsonException e) { await BadRequest(ctx, e.Message); }
        });
        app.MapGet("/_control/requests", () => string.Join('\n', log.Snapshot()));
        app.MapDelete("/_control/requests", () => log.Clear());
        app.MapGet("/_control/bytes", () => log.BytesText());
        return app;
    }

    /// <summary>The addresses the server listens on once started.</summary>
    public static IEnumerable<string> Addresses(WebApplication app) =>
        app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];

    private static async Task BadRequest(HttpContext ctx, string why)
    {
        ctx.Response.StatusCode = 400;
        await ctx.Response.WriteAsync(why);
    }
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true, UseStringEnumConverter = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(Fault))]
internal sealed partial class ControlJson : System.Text.Json.Serialization.JsonSerializerContext { }
