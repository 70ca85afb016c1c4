namespace Engine.Networking;

/// <summary>Supplies the body of a web request.</summary>
public abstract class UploadHandler : IDisposable
{
    /// <summary>Media type of the body; null sends none.</summary>
    public string? ContentType { get; set; }

    public abstract byte[] Data { get; }

    public virtual void Dispose() { }
}

/// <summary>A body given as bytes.</summary>
public sealed class UploadHandlerRaw : UploadHandler
{
    private readonly byte[] _data;

    public UploadHandlerRaw(byte[] data) => _data = data ?? throw new ArgumentNullException(nameof(data));

    public override byte[] Data => _data;
}
