using System.Text;

namespace Engine.Networking;

/// <summary>Receives the body of a web request's reply, chunk by chunk, on the request's worker thread.</summary>
public abstract class DownloadHandler : IDisposable
{
    public bool IsDone { get; private set; }

    /// <summary>The whole body received so far.</summary>
    public abstract byte[] Data { get; }

    /// <summary>The body as UTF-8 text.</summary>
    public virtual string Text => Encoding.UTF8.GetString(Data);

    protected internal abstract void ReceiveData(ReadOnlySpan<byte> chunk);

    internal void Complete() => IsDone = true;

    public virtual void Dispose() { }
}

/// <summary>Keeps the whole body in memory.</summary>
public sealed class DownloadHandlerBuffer : DownloadHandler
{
    private readonly MemoryStream _buffer = new();

    public override byte[] Data
    {
        get { lock (_buffer) return _buffer.ToArray(); }
    }

    protected internal override void ReceiveData(ReadOnlySpan<byte> chunk)
    {
        lock (_buffer) _buffer.Write(chunk);
    }

    public override void Dispose() => _buffer.Dispose();
}
