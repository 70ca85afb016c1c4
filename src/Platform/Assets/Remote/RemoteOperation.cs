/*
 * Runs the cache and server work of a package as operations that are polled by updates.
 * RemoteOperation puts its Run on a task and looks at that task on each update; when the work
 * succeeded, OnWorkDone applies the result before success is reported. The version request
 * publishes a checked version string, and the manifest update takes such a string, fetches the
 * manifest and signature and hands them to the HostPlayMode. Clearing unused files has no task: it
 * deletes within the update itself, judged by the manifest the mode holds at that moment.
 */
namespace Platform.Assets;

/// <summary>An operation whose work runs as a task; it ends on the first update after the task does.</summary>
public abstract class RemoteOperation : AsyncOperationBase
{
    private Task? _work;

    protected abstract Task Run();

    /// <summary>Applied on the main thread once the work succeeded.</summary>
    protected virtual void OnWorkDone() { }

    protected override void OnStart() => _work = Task.Run(Run);

    protected override void OnUpdate()
    {
        // Not started or still running: the next update looks again, so the updating thread never
        // blocks on the task.
        if (_work is not { IsCompleted: true }) return;
        if (_work.Exception is { } e)
        {
            // A task wraps what Run threw in an AggregateException; the inner one carries the
            // message worth showing.
            var inner = e.InnerException ?? e;
            Fail(inner.Message);
            return;
        }
        try
        {
            // Applied before Succeed, so an I/O or data error while applying still ends the
            // operation as failed.
            OnWorkDone();
            Succeed();
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Fail(ex.Message);
        }
    }
}

/// <summary>Asks the resource server for the package's latest version.</summary>
public sealed class RequestPackageVersionOperation : RemoteOperation
{
    private readonly IRemoteServices _remote;
    private readonly string _packageName;
    private readonly bool _appendTimeTicks;
    private readonly int _timeout;
    private readonly int _maxBytes;

    internal RequestPackageVersionOperation(HostPlayMode mode, bool appendTimeTicks, int timeout)
    {
        _remote = mode.Remote;
        _packageName = mode.PackageName;
        _appendTimeTicks = appendTimeTicks;
        _timeout = timeout;
        _maxBytes = mode.Parameters.VersionFileMaxBytes;
    }

    public string PackageVersion { get; private set; } = string.Empty;

    protected override async Task Run()
    {
        // The changing tick count makes each request's URL differ, so a cache keyed by URL cannot
        // answer with an older version.
        string query = _appendTimeTicks ? "?" + DateTime.UtcNow.Ticks : string.Empty;
        byte[] bytes = await RemoteFetch.GetBytes(_remote, PackageManifest.VersionFileNameOf(_packageName), query, _timeout, _maxBytes).ConfigureAwait(false);
        string version = System.Text.Encoding.UTF8.GetString(bytes).Trim();
        // Checked before it is published, because the version becomes part of the manifest's file
        // name; on failure PackageVersion stays empty.
        if (!PackageManifest.IsValidVersion(version))
            throw new InvalidDataException($"package {_packageName}: the server's version is not usable: '{Printable(version)}'");
        PackageVersion = version;
    }

    /// <summary>At most 80 characters of a text, control characters shown as '?', for a log line.</summary>
    internal static string Printable(string text)
    {
        // 100 characters become the first 80 plus "..."; exactly 80 stay without dots.
        var chars = text.Take(80).Select(c => char.IsControl(c) ? '?' : c).ToArray();
        return new string(chars) + (text.Length > 80 ? "..." : "");
    }
}

/// <summary>Fetches a package version's manifest and its signature, checks both and makes it the package's manifest.</summary>
public sealed class UpdatePackageManifestOperation : RemoteOperation
{
    private readonly HostPlayMode _mode;
    private readonly string _version;
    private readonly bool _autoSaveVersion;
    private readonly int _timeout;
    /// <summary>
    /// Run fills this and the two byte arrays on the task; OnWorkDone reads them after the task has
    /// ended.
    /// </summary>
    private PackageManifest? _manifest;
    private byte[] _manifestBytes = [];
    private byte[] _signature = [];

    internal UpdatePackageManifestOperation(HostPlayMode mode, string version, bool autoSaveVersion, int timeout)
    {
        _mode = mode;
        _version = version;
        _autoSaveVersion = autoSaveVersion;
        _timeout = timeout;
    }

    /// <summary>Whether the manifest failed because the trust rules refuse it (see <see cref="ManifestRefusedException"/>).</summary>
    public bool Refused { get; private set; }

    protected override async Task Run()
    {
        if (!PackageManifest.IsValidVersion(_version)) throw new InvalidDataException("unusable package version: '" + RequestPackageVersionOperation.Printable(_version) + "'");
        string name = PackageManifest.FileNameOf(_mode.PackageName, _version);
        var remote = _mode.Remote;
        var parameters = _mode.Parameters;
        _manifestBytes = await RemoteFetch.GetBytes(remote, name, null, _timeout, parameters.ManifestMaxBytes).ConfigureAwait(false);
        // The signature is held to the version file's size limit, not the manifest's.
        _signature = await RemoteFetch.GetBytes(remote, PackageCache.SignatureFileNameOf(name), null, _timeout, parameters.VersionFileMaxBytes).ConfigureAwait(false);
        try
        {
            _manifest = _mode.CheckManifest(_manifestBytes, _signature, _version, name);
        }
        catch (ManifestRefusedException)
        {
            // Set before rethrowing, since the base class passes on only the message; a network
            // error leaves it false.
            Refused = true;
            throw;
        }
    }

    protected override void OnWorkDone() => _mode.UseRemoteManifest(_manifest!, _manifestBytes, _signature, _autoSaveVersion);
}

/// <summary>Deletes the cached files that the package's manifest no longer uses.</summary>
public sealed class ClearUnusedCacheFilesOperation : AsyncOperationBase
{
    private readonly HostPlayMode? _mode;

    internal ClearUnusedCacheFilesOperation(HostPlayMode? mode) => _mode = mode;

    public int RemovedFiles { get; private set; }

    protected override void OnStart() { }

    protected override void OnUpdate()
    {
        // Without a host mode there is nothing to clear: success with RemovedFiles at 0.
        if (_mode == null)
        {
            Succeed();
            return;
        }
        try
        {
            // Files of both the current manifest's version and the saved version are kept, but the
            // download folder goes entirely, so broken-off transfers start again from byte 0. If a
            // deletion throws, RemovedFiles stays 0 even when earlier files are already gone.
            RemovedFiles = _mode.Cache.ClearUnused(_mode.Manifest, _mode.SavedVersion);
            Succeed();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail(e.Message);
        }
    }
}
