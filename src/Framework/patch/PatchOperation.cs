/*
 * Drives one package update as a state machine that is stepped from the operation's own update.
 * The constructor registers the states and puts the package name, play mode and build pipeline on
 * the blackboard, OnGameStart enters the first state, and OnGameUpdate steps the machine until
 * FsmUpdaterDone is current. Player decisions arrive as UserEventDefine messages and move the
 * machine from outside its states. ResourceUpdate makes a new instance for each server round.
 */
using Platform.Assets;
using Platform.Events;
using Platform.Fsm;

namespace FrameWork;

/// <summary>Updates the asset package from one resource server through the patch states.</summary>
public sealed class PatchOperation : GameAsyncOperation
{
    private enum ESteps
    {
        None = 0,
        Update = 1,
        Done = 2,
    }

    private readonly EventGroup _eventGroup = new();
    private readonly StateMachine _machine;
    private ESteps _steps = ESteps.None;

    public PatchOperation(string packageName, string buildPipeline, AssetPlayMode playMode)
    {
        // Listening begins here and not at the start, so an instance must end by finishing or by
        // Abort; both take the listeners off again.
        _eventGroup.AddListener<UserEventDefine.UserBeginDownloadWebFiles>(OnHandleEventMessage);
        _eventGroup.AddListener<UserEventDefine.UserTryDownloadWebFiles>(OnHandleEventMessage);
        _machine = new StateMachine(this);
        _machine.AddNode<FsmInitializePackage>();
        _machine.AddNode<FsmUpdatePackageVersion>();
        _machine.AddNode<FsmUpdatePackageManifest>();
        _machine.AddNode<FsmCreatePackageDownloader>();
        _machine.AddNode<FsmDownloadPackageFiles>();
        _machine.AddNode<FsmDownloadPackageOver>();
        _machine.AddNode<FsmClearPackageCache>();
        _machine.AddNode<FsmUpdaterDone>();
        _machine.SetBlackboardValue("PackageName", packageName);
        _machine.SetBlackboardValue("PlayMode", playMode);
        _machine.SetBlackboardValue("BuildPipeline", buildPipeline);
    }

    internal StateMachine machine => _machine;

    protected override void OnGameStart()
    {
        _steps = ESteps.Update;
        _machine.Run<FsmInitializePackage>();
    }

    protected override void OnGameUpdate()
    {
        if (_steps != ESteps.Update) return;
        _machine.Update();
        // Tested right after the step, so reaching the end state finishes the operation in the
        // same update. Removing the listeners first keeps a late player message from moving a
        // finished machine.
        if (_machine.CurrentNode == typeof(FsmUpdaterDone).FullName)
        {
            _eventGroup.RemoveAllListener();
            SetFinished(true);
            _steps = ESteps.Done;
        }
    }

    protected override void OnGameAbort() => _eventGroup.RemoveAllListener();

    internal void OnHandleEventMessage(IEventMessage message)
    {
        switch (message)
        {
            case UserEventDefine.UserBeginDownloadWebFiles:
                _machine.ChangeState<FsmDownloadPackageFiles>();
                break;
            case UserEventDefine.UserTryDownloadWebFiles:
                // A failed initialisation, version request or manifest update is run again; only after
                // those succeeded does a retry make a new downloader for what is still missing.
                string current = _machine.CurrentNode;
                // For example, a retry during the version request enters FsmUpdatePackageVersion
                // again, while a retry after a failed file download goes to
                // FsmCreatePackageDownloader.
                if (current == typeof(FsmInitializePackage).FullName || current == typeof(FsmUpdatePackageVersion).FullName
                    || current == typeof(FsmUpdatePackageManifest).FullName)
                    _machine.ChangeState(current);
                else
                    _machine.ChangeState<FsmCreatePackageDownloader>();
                break;
            default:
                throw new NotImplementedException(message.GetType().Name);
        }
    }
}
