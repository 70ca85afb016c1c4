namespace FrameWork;

/// <summary>One metadata image: its module name (without ".dll") and its byte range in the unpacked blob.</summary>
public class AotDllInfo
{
    public string dllName = string.Empty;
    public int offset;
    public int size;
}
