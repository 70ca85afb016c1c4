/*
 * Drives PatchOperation without the usual dialogs: the tests send the messages a player's clicks
 * would send and watch which state the operation is in. Rig publishes three files on a development
 * server, starts the operation and records what the states send, in order. The tests step frames
 * until a message or state shows up and then check what followed. They cover retry after each
 * stop, abort, a download state without a downloader, and unknown messages.
 */
using Engine;
using FrameWork;
using Framework.Tests.Support;
using Patch.Config;
using Platform.Assets;
using Platform.Events;

namespace Framework.Tests.Patch;

/// <summary>The patch operation and its states driven directly through their messages, against the development server.</summary>
public sealed class PatchStateMachineTests
{
    private const string Dist = "/res/PC/publish/distribution/";

    private sealed class UnknownMessage : IEventMessage { }

    /// <summary>One operation on one server, with every message the states send recorded in order.</summary>
    private sealed class Rig : IDisposable
    {
        public readonly DistributionBuilder Files = new();
        public readonly DevServerHost Server;
        public readonly PatchScreen Screen = new();
        public readonly LogCapture Log = new();
        public readonly List<IEventMessage> Messages = new();

        public Rig()
        {
            Server = new DevServerHost(Files.Folder);
            PatchConfig.manifestPublicKey = Files.PublicKey;
            PatchConfig.SetResHostServer(Server.ResourceBase);
            // Three files are published, which is where the 3 in Retries comes from. Only ui.ab is
            // made to fail in the download row, so the other two are already cached and the retry
            // offers 1.
            Files.AddFile("ui.ab", DistributionBuilder.Bytes(40_000, 1));
            Files.AddFile("game.dll.bytes.rawfile", DistributionBuilder.Bytes(9_000, 2));
            Files.AddFile("tables.ab", DistributionBuilder.Bytes(1, 3));
            Files.Publish("v1");
            // The bus is restarted before the listeners are added, so the recording begins on a
            // fresh one. Listening to every nested type of PatchEventDefine means that a message
            // added there is recorded without a change here.
            EventBus.Destroy();
            EventBus.Initialize();
            foreach (var type in typeof(PatchEventDefine).GetNestedTypes())
                EventBus.AddListener(type, Messages.Add);
        }

        public PatchOperation Operation { get; private set; } = null!;

        /// <summary>
        /// Keeps a package that already exists, since creating it is needed only once per name.
        /// Operation is null until this has run, and State depends on it.
        /// </summary>
        public void Start(AssetPlayMode mode = AssetPlayMode.HostPlayMode)
        {
            if (!AssetSystem.ContainsPackage("DefaultPackage")) AssetSystem.CreatePackage("DefaultPackage");
            Operation = new PatchOperation("DefaultPackage", PatchConfig.buildPipeline, mode);
            AssetSystem.StartOperation(Operation);
        }

        /// <summary>
        /// Cuts the node's full type name down to its last part: "A.B.FsmInitializePackage" gives
        /// "FsmInitializePackage".
        /// </summary>
        public string State => Operation.machine.CurrentNode.Split('.')[^1];

        public T? Last<T>() where T : class, IEventMessage => Messages.OfType<T>().LastOrDefault();

        /// <summary>
        /// Compares the bare type name, so the table of retries can name messages as plain strings.
        /// </summary>
        public int Count(string messageName) => Messages.Count(m => m.GetType().Name == messageName);

        public bool StepUntil(Func<bool> condition, int frames = 3_000) => Screen.StepUntil(condition, frames);

        public string[] States() => Messages.OfType<PatchEventDefine.PatchStatesChange>().Select(m => m.Tips).ToArray();

        public void Dispose()
        {
            // The bus goes first, so nothing is recorded while the server and the screen shut
            // down.
            EventBus.Destroy();
            Log.Dispose();
            Server.Dispose();
            Screen.Dispose();
            Files.Dispose();
        }
    }

    public static TheoryData<string, string, string, int> Retries => new()
    {
        // where it stops, the state it stays in, what it sent, files offered after the retry (-1: fails again)
        { "initialisation", "FsmInitializePackage", "InitializeFailed", -1 },
        { "version", "FsmUpdatePackageVersion", "PackageVersionUpdateFailed", 3 },
        { "manifest", "FsmUpdatePackageManifest", "PatchManifestUpdateFailed", 3 },
        { "go-ahead", "FsmCreatePackageDownloader", "FoundUpdateFiles", 3 },
        { "download", "FsmDownloadPackageFiles", "WebFileDownloadFailed", 1 },
    };

    [Theory]
    [MemberData(nameof(Retries))]
    public void A_user_retry_runs_the_stopped_step_again(string stop, string state, string sent, int offeredAfterRetry)
    {
        using var r = new Rig();
        // These faults have no count and last until ClearFaults, so the automatic attempts within
        // a step fail too and the state has to ask the player.
        if (stop == "version") r.Server.AddFault(Dist + "DefaultPackage.version", "Status", 503);
        if (stop == "manifest") r.Server.AddFault(Dist + "DefaultPackage_v1.manifest.json", "Status", 503);
        if (stop == "download") r.Server.AddFault(Dist + "ui.ab", "Status", 503);
        // Editor simulation without a content folder cannot initialise.
        r.Start(stop == "initialisation" ? AssetPlayMode.EditorSimulateMode : AssetPlayMode.HostPlayMode);
        if (stop == "download")
        {
            // The download begins only on the player's go-ahead, which makes sense once the files
            // have been offered.
            Assert.True(r.StepUntil(() => r.Count("FoundUpdateFiles") == 1));
            UserEventDefine.UserBeginDownloadWebFiles.SendEventMessage();
        }
        Assert.True(r.StepUntil(() => r.Count(sent) > 0), string.Join("\n", r.Log.Lines));
        // Five more frames show that the state really waits and does not move on or finish by
        // itself.
        r.Screen.Run.Step(5);
        Assert.Equal(state, r.State);
        Assert.False(r.Operation.IsDone);

        r.Server.ClearFaults();
        int entries = r.States().Length;
        UserEventDefine.UserTryDownloadWebFiles.SendEventMessage();
        if (offeredAfterRetry < 0)
        {
            // The cause here is the play mode, not a server fault, so clearing faults does not
            // help: the step runs a second time and fails a second time.
            Assert.True(r.StepUntil(() => r.Count(sent) == 2));
            Assert.Equal(new[] { "初始化资源包...", "初始化资源包..." }, r.States());
            Assert.Equal(state, r.State);
            return;
        }
        // A stop at version or manifest comes before any offer, so the retry brings the first one.
        // The go-ahead and download rows had an offer already and wait for the second.
        Assert.True(r.StepUntil(() => r.Count("FoundUpdateFiles") == (stop == "version" || stop == "manifest" ? 1 : 2)));
        Assert.True(r.States().Length > entries);
        Assert.Equal(offeredAfterRetry, r.Last<PatchEventDefine.FoundUpdateFiles>()!.TotalCount);
        UserEventDefine.UserBeginDownloadWebFiles.SendEventMessage();
        Assert.True(r.StepUntil(() => r.Operation.IsDone));
        Assert.Equal(EOperationStatus.Succeed, r.Operation.Status);
        Assert.Equal("更新成功.", r.States()[^1]);
    }

    [Fact]
    public void An_aborted_operation_reports_nothing_of_the_work_it_had_begun()
    {
        using var r = new Rig();
        r.Server.AddFault(Dist + "DefaultPackage.version", "Stall", stallMs: 1_000);
        r.Start();
        Assert.True(r.StepUntil(() => r.States().Contains("获取最新的资源版本...")));
        r.Operation.Abort();
        // Counted after Abort, so messages sent up to and including the abort are allowed and only
        // later ones fail the test.
        int sent = r.Messages.Count;
        r.Server.ClearFaults();
        UserEventDefine.UserTryDownloadWebFiles.SendEventMessage(); // nobody listens any more

        // The stalled request ends after its second; the state must not act on it.
        var until = DateTime.UtcNow.AddSeconds(2);
        // Ends after two seconds, or at once if a message slips through, which the count below
        // then reports. The frame limit is raised so that the clock decides and not the number of
        // frames.
        Assert.True(r.StepUntil(() => DateTime.UtcNow > until || r.Messages.Count > sent, 10_000));
        r.Screen.Run.Step(10);
        Assert.Equal(sent, r.Messages.Count);
        Assert.Equal("FsmUpdatePackageVersion", r.State);
        Assert.Equal(EOperationStatus.Failed, r.Operation.Status);
    }

    [Fact]
    public void Without_a_downloader_the_download_state_gives_up_after_five_seconds()
    {
        using var r = new Rig();
        r.Start();
        // No frame has been stepped since Start, and the state is checked right after: the message
        // moves the machine on immediately, past the steps that would create a downloader.
        UserEventDefine.UserBeginDownloadWebFiles.SendEventMessage(); // before any downloader exists
        Assert.Equal("FsmDownloadPackageFiles", r.State);
        int frames = 0;
        Assert.True(r.StepUntil(() => { frames++; return r.Log.TextsOf(LogType.Error).Contains("资源下载失败"); }, 1_000));
        // 0.1 s, then 5 s counted frame by frame at 60 frames a second.
        Assert.InRange(frames, 300, 312);
        // Half a second more shows that the error is logged once and not again in each frame.
        r.Screen.Run.Step(30);
        Assert.Single(r.Log.TextsOf(LogType.Error), "资源下载失败");
        Assert.Equal("FsmDownloadPackageFiles", r.State);
        Assert.Equal("开始下载补丁文件...", r.States()[^1]);
        // Giving up only logs: no failure message is sent, the state does not change and the
        // operation stays open.
        Assert.Equal(0, r.Count("WebFileDownloadFailed"));
        Assert.False(r.Operation.IsDone);
    }

    [Fact]
    public void An_unknown_message_is_not_implemented_and_named_by_its_type()
    {
        using var r = new Rig();
        r.Start();
        var fromStates = Assert.Throws<NotImplementedException>(() => r.Operation.OnHandleEventMessage(new UnknownMessage()));
        Assert.Equal(nameof(UnknownMessage), fromStates.Message);
        // ResourceUpdate has a handler of its own, which must refuse in the same way even when no
        // update was started.
        var fromUpdate = Assert.Throws<NotImplementedException>(() => new ResourceUpdate().OnHandleEventMessage(new UnknownMessage()));
        Assert.Equal(nameof(UnknownMessage), fromUpdate.Message);
    }
}
