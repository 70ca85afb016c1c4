using Patch.Config;
using Platform.Assets;
using Platform.Fsm;

namespace FrameWork;

/// <summary>Shared parts of the patch states: the machine, the blackboard's package and the status message.</summary>
public abstract class FsmStateBase : IStateNode
{
    protected StateMachine _machine = null!;

    private int _entries;

    public void OnCreate(StateMachine machine) => _machine = machine;

    public void OnEnter()
    {
        _entries++;
        Enter();
    }

    protected abstract void Enter();

    public virtual void OnUpdate() { }

    public virtual void OnExit() { }

    protected string PackageName => (string)_machine.GetBlackboardValue("PackageName")!;

    protected ResourcePackage Package => AssetSystem.GetPackage(PackageName);

    /// <summary>Sends the status line of tip <paramref name="tipId"/> with <paramref name="state"/>.</summary>
    protected static void SendState(int tipId, ResourceUpdateState state) =>
        PatchEventDefine.PatchStatesChange.SendEventMessage(PatchConfig.configs!.GetTipStr(tipId) ?? string.Empty, state);

    /// <summary>The number of this entry into the state, for <see cref="IsLive"/>.</summary>
    protected int Entry => _entries;

    /// <summary>
    /// Whether work begun at entry <paramref name="entry"/> may still act: the operation runs, the machine
    /// is in this state and has not re-entered it since. Work of an aborted operation reports nothing.
    /// </summary>
    protected bool IsLive(int entry) =>
        entry == _entries && _machine.CurrentNode == GetType().FullName && _machine.Owner is PatchOperation { IsDone: false };
}
