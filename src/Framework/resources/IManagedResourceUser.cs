using Engine;
using FrameWork;

/// <summary>
/// An object that holds assets through <see cref="ResourceManager"/>: it keeps the full asset paths it
/// loaded (each once, in first-load order); giving the list back releases one reference per path.
/// </summary>
public interface IManagedResourceUser
{
    /// <summary>Records a full asset path; true when it is new to this user (the user then holds one more reference).</summary>
    bool OnLoadRes(string assetHash)
    {
        if (string.IsNullOrEmpty(assetHash))
        {
            Log.Error("asset hash  empty " + assetHash);
            return false;
        }
        var list = resList;
        if (list.Contains(assetHash)) return false;
        list.Add(assetHash);
        return true;
    }

    /// <summary>The full asset paths this user holds; the user owns the list, the manager fills and empties it.</summary>
    List<string> resList { get; }

    /// <summary>Gives every held asset back.</summary>
    void UnloadAssets() => ResourceManager.UnloadAsset(resList);
}
