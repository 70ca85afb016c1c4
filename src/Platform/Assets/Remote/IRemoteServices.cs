namespace Platform.Assets;

/// <summary>Where a package's remote files are fetched from: a main and a fallback address per file.</summary>
public interface IRemoteServices
{
    string GetRemoteMainURL(string fileName);
    string GetRemoteFallbackURL(string fileName);
}

/// <summary>Answers whether a bundle file is shipped inside the app (so it need not be downloaded).</summary>
public interface IBuildinQueryServices
{
    bool Query(string packageName, string fileName, string fileCRC);
}
