namespace FrameWork;

/// <summary>A table read from its asset and not yet parsed.</summary>
public struct ConfigContent
{
    public byte[] bytes;
    public string? text;
}
