namespace Platform.Assets;

/// <summary>Where a package reads its assets from.</summary>
public enum AssetPlayMode
{
    /// <summary>Assets read by path straight from a content folder; no bundles.</summary>
    EditorSimulateMode = 0,

    /// <summary>Bundles shipped in the streaming assets folder, with their manifest.</summary>
    OfflinePlayMode = 1,

    /// <summary>Bundles from resource servers, cached locally (built later with the patch flow).</summary>
    HostPlayMode = 2,

    /// <summary>Bundles fetched by a web player (not used on the desktop).</summary>
    WebPlayMode = 3,
}
