/*
 * Starts the download or render timing when named first; otherwise passes the arguments to
 * BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "download")
{
    DownloadRun.Run();
    return;
}
if (args.Length > 0 && args[0] == "render")
{
    RenderRun.Run();
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(DownloadRun).Assembly).Run(args);
