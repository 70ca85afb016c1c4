namespace FrameWork;

/// <summary>Outcome of the version check and the resource update.</summary>
public enum ResourceUpdateState
{
    /// <summary>No outcome yet; a state message carrying it leaves the recorded state alone.</summary>
    None = 0,
    NoUpdate = 1,
    UpdateSuccess = 2,
    UpdateFail = 3,
    /// <summary>The store page was opened: ask the version server again.</summary>
    NeedRecheck = 4,
}
