namespace FrameWork;

/// <summary>Tells the package system which bundle files are built into the app.</summary>
public sealed partial class GameQueryServices
{
    /// <summary>Whether a built-in file must also match the CRC the package expects.</summary>
    public static bool CompareFileCRC = false;

    public bool Query(string packageName, string fileName, string fileCRC) => StreamingAssetsHelper.FileExists(packageName, fileName, fileCRC);
}

public sealed partial class GameQueryServices : Platform.Assets.IBuildinQueryServices { }
