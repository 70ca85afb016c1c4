namespace FrameWork;

/// <summary>Why a node reports itself hidden.</summary>
public enum NodeDisbleState
{
    Closed = 0,
    Disabled = 1,
    Destroyed = 2,
}
