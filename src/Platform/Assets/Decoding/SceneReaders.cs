using Engine;

namespace Platform.Assets;

/// <summary>
/// Fills a scene from a scene asset's bytes; by default the engine's scene file format
/// ({"roots":[…]}, see docs/template-format.md). Throws when the file is malformed.
/// </summary>
public static class SceneReaders
{
    public static Action<AssetData, Scene> Reader { get; } = ReadSceneFile;

    private static void ReadSceneFile(AssetData data, Scene target)
    {
        SceneFile file;
        try
        {
            file = SceneFile.Parse(new TextAsset(data.Name, data.Bytes).Text, data.AssetPath);
        }
        catch (TemplateFormatException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
        try
        {
            file.InstantiateInto(target);
        }
        finally
        {
            file.Release();
        }
    }
}
