namespace Engine;

/// <summary>
/// An engine service that joins the frame loop at the input and render phases (the UI event
/// system, canvas drawing...). A fresh set is made for every host.
/// </summary>
public interface IFrameSystem
{
    void OnInput() { }
    void OnRender(IRenderDevice device) { }
    void OnShutdown() { }
}

public static class FrameSystems
{
    private static readonly List<Func<IFrameSystem>> Factories = new();
    private static readonly List<IFrameSystem> Active = new();

    /// <summary>Registers a system made anew for every host.</summary>
    public static void Register(Func<IFrameSystem> factory)
    {
        lock (Factories) Factories.Add(factory);
    }

    public static IReadOnlyList<IFrameSystem> Current => Active;

    public static T? Get<T>() where T : class, IFrameSystem => Active.OfType<T>().FirstOrDefault();

    internal static void Create()
    {
        Active.Clear();
        Func<IFrameSystem>[] factories;
        lock (Factories) factories = Factories.ToArray();
        foreach (var f in factories) Active.Add(f());
    }

    internal static void Input()
    {
        foreach (var s in Active)
        {
            try { s.OnInput(); } catch (Exception e) { Log.Exception(e); }
        }
    }

    internal static void Render(IRenderDevice device)
    {
        foreach (var s in Active)
        {
            try { s.OnRender(device); } catch (Exception e) { Log.Exception(e); }
        }
    }

    internal static void Shutdown()
    {
        foreach (var s in Active)
        {
            try { s.OnShutdown(); } catch (Exception e) { Log.Exception(e); }
        }
        Active.Clear();
    }
}
