using System.Collections;
using System.Runtime.CompilerServices;

namespace Platform.Assets;

/// <summary>
/// A caller's hold on a package load. Many handles share one load; <see cref="Release"/> gives this
/// hold back (the load's objects stay until the package unloads unused assets).
/// Await it, yield it from a routine, or listen to <see cref="Completed"/>.
/// </summary>
public abstract class HandleBase : IEnumerator, IDisposable
{
    private ProviderBase? _provider;

    internal HandleBase(ProviderBase provider)
    {
        _provider = provider;
        provider.RefCount++;
    }

    internal ProviderBase? Provider => _provider is { IsDestroyed: false } p ? p : null;

    /// <summary>False once released or once its package unloaded the load.</summary>
    public bool IsValid => Provider != null;

    public EOperationStatus Status => Provider?.Status ?? EOperationStatus.None;
    public bool IsDone => Provider?.IsDone ?? true;
    public float Progress => Provider?.Progress ?? 0f;
    public string LastError => Provider?.Error ?? string.Empty;

    /// <summary>The resolved asset (null when the location is unknown or the handle invalid).</summary>
    public AssetInfo? GetAssetInfo() => Provider?.Info;

    /// <summary>Completes (never faults) when the load ends or at once for an invalid handle.</summary>
    public Task Task => Provider?.Task ?? Task.CompletedTask;

    public TaskAwaiter GetAwaiter() => Task.GetAwaiter();

    /// <summary>Called once when the load ends (at once when it already has).</summary>
    public event Action<HandleBase> Completed
    {
        add
        {
            var p = Provider;
            if (p == null) { value(this); return; }
            p.Completed += _ => value(this);
        }
        remove { }
    }

    /// <summary>Finishes the load now on the calling (main) thread.</summary>
    public void WaitForAsyncComplete() => Provider?.WaitForAsyncComplete();

    /// <summary>Gives this hold back; the handle is invalid afterwards. Releasing twice does nothing.</summary>
    public void Release()
    {
        var p = _provider;
        _provider = null;
        if (p == null || p.IsDestroyed) return;
        p.RefCount--;
    }

    public void Dispose() => Release();

    bool IEnumerator.MoveNext() => !IsDone;
    void IEnumerator.Reset() { }
    object? IEnumerator.Current => null;
}
