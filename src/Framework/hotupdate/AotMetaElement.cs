namespace FrameWork;

/// <summary>The element list "AotElements": the metadata images packed into "BaseAotDlls.dll.bytes".</summary>
public class AotMetaElement
{
    public List<AotDllInfo> aotElement = new();
}
