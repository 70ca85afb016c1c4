namespace FrameWork;

/// <summary>The one operation through which the root's shutdown releases a singleton.</summary>
public interface IDestroy
{
    void Destroy();
}
