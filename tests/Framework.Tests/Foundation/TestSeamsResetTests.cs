using Engine;
using FrameWork;
using NativeApp;
using Platform;
using Platform.Assets;
using Platform.Device;

namespace Framework.Tests.Foundation;

public sealed class TestSeamsResetTests
{
    private sealed record FixedInfo(int ProcessorCount, int SystemMemorySize, string GraphicsDeviceVendor, string GraphicsDeviceName, string ProcessorType)
        : ISystemInfoSource
    {
        public int GraphicsMemorySize => 0;
    }

    [Fact]
    public void A_new_engine_run_finds_every_seam_of_every_assembly_at_its_default_and_grades_the_device_again()
    {
        string fakeFolder = Path.Combine(Path.GetTempPath(), "seam-" + Guid.NewGuid().ToString("N"));
        using (new EngineRun())
        {
            EngineTestHooks.UrlOpener = _ => true;
            EngineTestHooks.Relauncher = () => { };
            EngineTestHooks.PersistentDataPath = fakeFolder;
            PlatformTestHooks.SystemInfoSource = new FixedInfo(1, 100, "Other", "fake", "fake");
            PlatformTestHooks.PackageCacheRoot = fakeFolder;
            FrameworkTestHooks.UpdateOutcome = ResourceUpdateState.UpdateSuccess;
            FrameworkTestHooks.UpdateNeedsRestart = true;
            FrameworkTestHooks.CreatePackage = () => { };
            FrameworkTestHooks.ProfilerRoundLimitMs = 1;
            FrameworkTestHooks.ProcessorCount = 1;
            FrameworkTestHooks.TrustedCodeHashes = _ => "00";
            Assert.Equal(0, HardwareProfiler.GetGrade()); // cached under the fake description
        }

        try
        {
            using var run = new EngineRun();
            EngineTestHooks.PersistentDataPath = null; // the run's own folder aside, the default comes back
            Assert.Null(EngineTestHooks.UrlOpener);
            Assert.Null(EngineTestHooks.Relauncher);
            Assert.NotEqual(fakeFolder, App.PersistentDataPath);
            Assert.IsType<HostSystemInfo>(SystemInfo.Source);
            Assert.Null(PlatformTestHooks.PackageCacheRoot);
            Assert.Equal(Path.Combine(App.PersistentDataPath, "PackageCache"), PackageCache.RootFolder);
            Assert.Null(FrameworkTestHooks.UpdateOutcome);
            Assert.False(FrameworkTestHooks.UpdateNeedsRestart);
            Assert.Null(FrameworkTestHooks.CreatePackage);
            Assert.Null(FrameworkTestHooks.ProfilerRoundLimitMs);
            Assert.Null(FrameworkTestHooks.ProcessorCount);
            Assert.Null(FrameworkTestHooks.TrustedCodeHashes);

            // The grade is the host's, not the one cached under the fake description.
            var host = new FixedInfo(SystemInfo.processorCount, SystemInfo.systemMemorySize, SystemInfo.graphicsDeviceVendor, SystemInfo.graphicsDeviceName, SystemInfo.processorType);
            int hostGrade = HardwareProfiler.GetGrade();
            PlatformTestHooks.SystemInfoSource = host;
            Assert.Equal(HardwareProfiler.GetGrade(), hostGrade);
        }
        finally
        {
            if (Directory.Exists(fakeFolder)) Directory.Delete(fakeFolder, recursive: true);
        }
    }

    [Fact]
    public void Ending_an_engine_run_helper_leaves_no_seam_behind_for_code_outside_a_run()
    {
        using (new EngineRun())
        {
            EngineTestHooks.UrlOpener = _ => true;
            PlatformTestHooks.SystemInfoSource = new FixedInfo(1, 100, "Other", "fake", "fake");
            FrameworkTestHooks.ProcessorCount = 1;
        }
        Assert.Null(EngineTestHooks.UrlOpener);
        Assert.IsType<HostSystemInfo>(SystemInfo.Source);
        Assert.Null(FrameworkTestHooks.ProcessorCount);
    }
}
