namespace FrameWork;

/// <summary>The list of bundle files built into the app (the built-in resource "BuildinFileManifest").</summary>
public sealed class BuildinFileManifest
{
    public const string AssetName = "BuildinFileManifest";

    [Serializable]
    public sealed class Element
    {
        public string PackageName { get; set; } = string.Empty;
        public string FileName { get; set; } = string.Empty;
        public string FileCRC32 { get; set; } = string.Empty;
    }

    public List<Element> BuildinFiles { get; set; } = new();
}
