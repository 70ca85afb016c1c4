namespace EndToEnd.Tests.Support;

/// <summary>The built client in a real window on a virtual display, with a data folder of the test's own.</summary>
public static class WindowClient
{
    /// <summary>The client's environment: its windows on <paramref name="display"/>, its data in <paramref name="dataFolder"/>.</summary>
    public static Dictionary<string, string> Environment(VirtualDisplay display, string dataFolder) =>
        new() { ["DISPLAY"] = display.Display, ["GAME_DATA_DIR"] = dataFolder };

    /// <summary>
    /// Runs the road to the game against <paramref name="versionUrl"/>, opens <paramref name="demo"/>
    /// (none: the main window), runs <paramref name="frames"/> more frames and saves the last one into
    /// the data folder. The run must end well; gives the picture and all the client printed.
    /// </summary>
    public static (PngImage Image, string Output) Screenshot(VirtualDisplay display, string versionUrl, string dataFolder, string? demo, int frames)
    {
        Directory.CreateDirectory(dataFolder);
        string png = Path.Combine(dataFolder, $"{demo ?? "main"}-{frames}.png");
        var args = new List<string> { "--until-game", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", png, "--server", versionUrl };
        if (demo != null) args.AddRange(new[] { "--demo", demo });
        var run = ClientProcess.Run(args, Environment(display, dataFolder));
        Assert.True(run.ExitCode == 0, $"{demo ?? "the main window"} exited with {run.ExitCode}:\n{run.Output}\n{run.Errors}");
        return (PngImage.Load(png), run.Output + run.Errors);
    }
}
