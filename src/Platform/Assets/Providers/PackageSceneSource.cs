using Engine;

namespace Platform.Assets;

/// <summary>Lets the engine's scene manager build a scene from a package's scene asset.</summary>
internal sealed class PackageSceneSource : ISceneSource
{
    private string? _pendingName;
    private AssetData? _pendingData;
    private string? _error;

    public bool Contains(string sceneName) => _pendingName == sceneName;

    public void Populate(string sceneName, Scene target)
    {
        if (_pendingData == null) return;
        try
        {
            SceneReaders.Reader(_pendingData, target);
        }
        catch (Exception e)
        {
            _error = $"scene {_pendingData.AssetPath} could not be read: {e.Message}";
        }
    }

    /// <summary>Loads the scene now; answers the scene and, when its content was bad, the reason.</summary>
    public (Scene? Scene, string? Error) Load(string sceneName, AssetData data, LoadSceneMode mode)
    {
        _pendingName = sceneName;
        _pendingData = data;
        _error = null;
        try
        {
            SceneManager.RegisterSource(this);
            var scene = SceneManager.LoadScene(sceneName, mode);
            return (scene, _error);
        }
        finally
        {
            _pendingName = null;
            _pendingData = null;
        }
    }
}
