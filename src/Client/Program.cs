using Client.Launch;
using Engine;
using Engine.Hosting;
using Engine.Hosting.Window;

namespace Client;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = ClientOptions.Parse(args, out string? error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(ClientOptions.Usage);
            return 2;
        }
        return options.Headless ? RunHeadless(options) : RunWindow(options);
    }

    private static int RunHeadless(ClientOptions options)
    {
        using var host = new HeadlessHost();
        var screen = LaunchScene.Build();
        LaunchSetup.Build();
        host.Step(options.Frames ?? ClientOptions.DefaultHeadlessFrames);
        Log.Info($"headless run ended after {Time.FrameCount} frames: {screen.Message}");
        return 0;
    }

    // Kept apart so that a headless run never loads the window code.
    private static int RunWindow(ClientOptions options)
    {
        try
        {
            using var host = new WindowHost(new WindowHostOptions
            {
                MaxFrames = options.Frames ?? (options.ScreenshotPath != null ? ClientOptions.DefaultScreenshotFrames : 0),
                ScreenshotPath = options.ScreenshotPath,
            });
            LaunchScene.Build();
            LaunchSetup.Build();
            return host.Run() ? 0 : 1;
        }
        catch (InvalidOperationException e)
        {
            Log.Error(e.Message);
            return 1;
        }
    }
}
