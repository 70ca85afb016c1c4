namespace FrameWork;

// Stand-in until the resource manager lands: a component singleton on the root's object with Init.
// Delete this file when the real ResourceManager arrives.
public sealed class ResourceManager : SingletonBehaviour<ResourceManager>
{
    protected override void OnAwake() { }

    public Task<bool> Init() => Task.FromResult(true);
}
