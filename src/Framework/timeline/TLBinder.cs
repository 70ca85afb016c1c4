using Engine;

namespace Timeline;

/// <summary>What kind of node a binder id names.</summary>
public enum EBinderTarget
{
    None = 0,
    Character = 1,
    Monster = 2,
    Attacker = 3,
    Victim = 4,
    WorldTarget = 5,
    MainCamera = 6,
    AudioSource = 7,
    Animator = 8,
    Transform = 9,
    GameObject = 10,
    Particle = 11,
    AudioClip = 12,
    WorldPosition = 13,
}

/// <summary>What a binding record binds.</summary>
public enum EBinderPlayable
{
    None = 0,
    VirtualCamera = 1,
    CameraBrain = 2,
    ParticlePlayable = 3,
    AudioPlayable = 4,
    AnimatorPlayable = 5,
    Animation = 6,
    TimelineTrack = 7,
}

[Flags]
public enum VirtualCameraEventType { None = 0, Follow = 1, LookAt = 2, Both = 3 }

public enum ParticleBindType { None = 0, TargetTransform = 1, Particle = 2, CloseTime = 3 }

public enum BindTargetType { None = 0, Selected = 1, BinderId = 2 }

/// <summary>One binding a binder clip applies when it starts: what it binds, to which target, given how.</summary>
[Record]
public class TLBinder
{
    public static string dynamicMessage = "必须要选择一个Clip！";

    public EBinderTarget binderType;
    public EBinderPlayable playableType;

    /// <summary>A <see cref="VirtualCameraEventType"/> or a <see cref="ParticleBindType"/>, by <see cref="playableType"/>.</summary>
    public int bindEvent;

    public EngineObject? bindTo;
    public BindTargetType targetType;
    public EngineObject? binderTarget;
}

/// <summary>The binding records of one binder clip (by its id), kept beside the director.</summary>
public class DirectorDataStore : Behaviour
{
    public int binderClipId;
    private List<TLBinder> binders = new();

    public List<TLBinder> allBinders => binders;
}

/// <summary>Names a node by an integer id for binder records.</summary>
public class BinderComponent : Behaviour
{
    public int bindId;
    public System.Numerics.Vector3 position;
}

/// <summary>A node marker for the game modules.</summary>
public class TLBinderTarget : Behaviour
{
    public int bindId;
}
