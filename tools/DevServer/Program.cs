using DevServer;

// Local development server on 127.0.0.1: the version endpoint, the distribution folder under
// "<res path>/PC/publish/distribution", switchable faults and a request log behind a per-run token.
if (args.Contains("--help") || args.Contains("-h"))
{
    Console.WriteLine(ServerOptions.UsageText);
    return 0;
}
ServerOptions options;
try
{
    options = ServerOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine("DevServer: " + e.Message);
    Console.Error.WriteLine(ServerOptions.UsageText);
    return 2;
}
if (ServerOptions.DistProblem(options.DistFolder) is { } problem)
{
    Console.Error.WriteLine("DevServer: " + problem);
    return 2;
}
var app = DevServerApp.Build(options);
try
{
    await app.StartAsync();
}
catch (IOException e)
{
    Console.Error.WriteLine($"DevServer: cannot listen on {options.Urls}: {e.Message}");
    return 1;
}
Console.WriteLine("listening on " + string.Join(", ", DevServerApp.Addresses(app)) + ", serving " + options.DistFolder);
Console.WriteLine("control token: " + options.ControlToken);
if (options.SlowBytesPerSecond > 0) Console.WriteLine($"slow: files at {options.SlowBytesPerSecond} bytes/s after {options.SlowDelayMs} ms");
await app.WaitForShutdownAsync();
return 0;
