namespace Platform.Assets;

/// <summary>
/// An operation written by the game: started with <see cref="AssetSystem.StartOperation"/>, then
/// ticked by the package system each frame until it sets its status.
/// </summary>
public abstract class GameAsyncOperation : AsyncOperationBase
{
    protected sealed override void OnStart() => OnGameStart();
    protected sealed override void OnUpdate() => OnGameUpdate();
    protected sealed override void OnAbort() => OnGameAbort();

    protected abstract void OnGameStart();
    protected abstract void OnGameUpdate();
    protected abstract void OnGameAbort();

    /// <summary>Sets the end status from inside <see cref="OnGameUpdate"/>.</summary>
    protected void SetFinished(bool succeeded, string error = "")
    {
        if (succeeded) Succeed();
        else Fail(error);
    }

    /// <summary>Stops the operation; it ends failed.</summary>
    public void Abort() => AbortOperation();
}
