/*
 * Guards the isolation between tests: replacements placed in the static hook classes of the
 * engine, platform and framework must not outlive an engine run. The first test changes hooks in
 * all three classes, ends that run, starts a new host and inspects the hook fields by reflection,
 * along with the cached device grade. The second checks that ending the helper is enough by
 * itself, with no new host started.
 */
using System.Reflection;
using System.Security.Cryptography.X509Certificates;
using Engine;
using Engine.Hosting;
using FrameWork;
using NativeApp;
using Platform;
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
            EngineTestHooks.BuiltinFolder = fakeFolder;
            PlatformTestHooks.SystemInfoSource = new FixedInfo(1, 100, "Other", "fake", "fake");
            PlatformTestHooks.PackageCacheRoot = fakeFolder;
            FrameworkTestHooks.UpdateOutcome = ResourceUpdateState.UpdateSuccess;
            FrameworkTestHooks.UpdateNeedsRestart = true;
            FrameworkTestHooks.CreatePackage = () => { };
            FrameworkTestHooks.ProfilerRoundLimitMs = 1;
            FrameworkTestHooks.ProcessorCount = 1;
            FrameworkTestHooks.TrustedCodeHashes = _ => "00";
            FrameworkTestHooks.NetworkProbe = () => NetworkReachability.NotReachable;
            FrameworkTestHooks.CertificateChainPolicy = new X509ChainPolicy();
            FrameworkTestHooks.AotBlobMaxBytes = 1;
            // Leaves a grade of 0 in the cache. If it survived into the next run, the check for
            // grade 2 below would see it.
            Assert.Equal(0, HardwareProfiler.GetGrade()); // cached under the fake description
        }

        try
        {
            using var run = new HeadlessHost();
            // Every field of every seam class, including any added later, is back at its default.
            foreach (var hooks in new[] { typeof(EngineTestHooks), typeof(PlatformTestHooks), typeof(FrameworkTestHooks) })
                foreach (var field in hooks.GetFields(BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public))
                {
                    object? value = field.GetValue(null);
                    // Default means null for reference and nullable types and the zero value for
                    // other structs. A hook added with any other initial value would fail here, so
                    // such a default has to be applied where the hook is read.
                    object? empty = field.FieldType.IsValueType && Nullable.GetUnderlyingType(field.FieldType) == null ? Activator.CreateInstance(field.FieldType) : null;
                    Assert.True(Equals(value, empty), $"{hooks.Name}.{field.Name} kept {value}");
                }
            // With the hooks empty, the readers must fall back to the real host and to the BuiltIn
            // folder beside the binaries.
            Assert.IsType<HostSystemInfo>(SystemInfo.Source);
            Assert.Equal(Path.Combine(AppContext.BaseDirectory, "BuiltIn"), BuiltinResources.Folder);

            // The grade is the host's: a machine that runs the tests has more than two processors and
            // memory enough, and a run without a window reads no graphics names (a desktop's grade).
            Assert.True(SystemInfo.processorCount > 2 && SystemInfo.systemMemorySize > 2499, "the host itself grades low");
            Assert.Equal(SystemInfo.Unknown, SystemInfo.graphicsDeviceName);
            Assert.Equal(2, HardwareProfiler.GetGrade());
        }
        finally
        {
            // The host above is not the EngineRun helper, so the hooks are restored explicitly,
            // even after a failed assertion.
            EngineRun.RestoreSeams();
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
        // One hook from each class is read with no host started in between, so only the helper's
        // Dispose can have reset them.
        Assert.Null(EngineTestHooks.UrlOpener);
        Assert.IsType<HostSystemInfo>(SystemInfo.Source);
        Assert.Null(FrameworkTestHooks.ProcessorCount);
    }
}
