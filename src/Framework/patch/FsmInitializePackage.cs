/*
 * Initialises an asset package with the parameters its play mode needs. Enter takes its settings
 * from the blackboard and runs InitPackage as a routine, whose callback moves on to
 * FsmUpdatePackageVersion or reports the failure. CheckPatch runs the same routine without a
 * callback and outside the state machine, so InitPackage must stay static and use only its
 * arguments and global settings.
 */
using System.Collections;
using Engine;
using Patch.Config;
using Platform.Assets;

namespace FrameWork;

/// <summary>Initialises the package; also used by the version check to read the local package version.</summary>
public sealed class FsmInitializePackage : FsmStateBase
{
    /// <summary>Main and fallback address of a remote file.</summary>
    public sealed class RemoteServices : IRemoteServices
    {
        /// <summary>
        /// Both addresses are expected without a trailing slash, since the methods below add one
        /// before the file name.
        /// </summary>
        private readonly string _defaultHostServer;
        private readonly string _fallbackHostServer;

        public RemoteServices(string defaultHostServer, string fallbackHostServer)
        {
            _defaultHostServer = defaultHostServer;
            _fallbackHostServer = fallbackHostServer;
        }

        // The name is one path segment of the address: escaped, so no character of it can start a query or leave the folder.
        public string GetRemoteMainURL(string fileName) => _defaultHostServer + "/" + Uri.EscapeDataString(fileName);

        public string GetRemoteFallbackURL(string fileName) => _fallbackHostServer + "/" + Uri.EscapeDataString(fileName);
    }

    /// <summary>Opens stored bundles through <see cref="BundleStream"/>.</summary>
    public sealed class FileStreamDecryption : IDecryptionServices
    {
        /// <summary>
        /// The stream is not disposed here: the bundle is loaded from it, and managedStream hands
        /// it to the caller.
        /// </summary>
        public AssetBundle LoadAssetBundle(DecryptFileInfo fileInfo, out Stream managedStream)
        {
            var stream = new BundleStream(fileInfo.FileLoadPath, FileMode.Open, FileAccess.Read, FileShare.Read);
            managedStream = stream;
            return AssetBundle.LoadFromStream(fileInfo.BundleName, stream, fileInfo.FileLoadCRC, GetManagedReadBufferSize());
        }

        /// <summary>
        /// Returns a request rather than a finished bundle, so the stream handed out must outlive
        /// this call.
        /// </summary>
        public AssetBundleCreateRequest LoadAssetBundleAsync(DecryptFileInfo fileInfo, out Stream managedStream)
        {
            var stream = new BundleStream(fileInfo.FileLoadPath, FileMode.Open, FileAccess.Read, FileShare.Read);
            managedStream = stream;
            return AssetBundleCreateRequest.FromStream(fileInfo.BundleName, stream, fileInfo.FileLoadCRC, GetManagedReadBufferSize());
        }

        public static int GetManagedReadBufferSize() => 1024;
    }

    protected override void Enter()
    {
        SendState(TipConfig.ResUpdateTipInitPackage, ResourceUpdateState.None);
        // Captured before the routine starts, so that the callback can drop a result that arrives
        // after the state was left or entered again.
        int entry = Entry;
        // The blackboard must hold PlayMode before this state is entered; unboxing a missing value
        // throws.
        var playMode = (AssetPlayMode)_machine.GetBlackboardValue("PlayMode")!;
        string buildPipeline = (string)_machine.GetBlackboardValue("BuildPipeline")!;
        PatchRoutines.Start(InitPackage(playMode, PackageName, buildPipeline, (status, error, version) =>
        {
            if (!IsLive(entry)) return;
            if (status == EOperationStatus.Succeed)
            {
                Log.Info("Init resource package version : " + version);
                _machine.ChangeState<FsmUpdatePackageVersion>();
            }
            else
            {
                Log.Warning(error ?? string.Empty);
                PatchEventDefine.InitializeFailed.SendEventMessage();
            }
        }));
    }

    /// <summary>Initialises the named package (made when missing) for the play mode; <paramref name="onFinish"/> gets status, error and version.</summary>
    public static IEnumerator InitPackage(AssetPlayMode playMode, string packageName, string buildPipeline, Action<EOperationStatus, string?, string>? onFinish)
    {
        var package = AssetSystem.TryGetPackage(packageName) ?? AssetSystem.CreatePackage(packageName);
        // An initialised package is reported as it stands, with its current version; the play mode
        // and pipeline passed in have no effect on it.
        if (package.InitializeStatus == EOperationStatus.Succeed)
        {
            onFinish?.Invoke(EOperationStatus.Succeed, string.Empty, package.GetPackageVersion());
            yield break;
        }
        // Only the simulate mode uses buildPipeline, as its package version. Offline play needs no
        // remote addresses, and a mode not listed is treated as host play.
        InitializeParameters parameters = playMode switch
        {
            AssetPlayMode.EditorSimulateMode => new EditorSimulateModeParameters { ContentRoot = PatchConfig.simulateContentRoot, PackageVersion = buildPipeline },
            AssetPlayMode.OfflinePlayMode => new OfflinePlayModeParameters { DecryptionServices = new FileStreamDecryption() },
            AssetPlayMode.WebPlayMode => HostParameters(new WebPlayModeParameters()),
            _ => HostParameters(new HostPlayModeParameters()),
        };
        var initialization = package.InitializeAsync(parameters);
        yield return initialization;
        // Called on failure as well, so the receiver must check the status before using the
        // version.
        onFinish?.Invoke(initialization.Status, initialization.Error, package.GetPackageVersion());
    }

    /// <summary>
    /// Shared by web and host play. The host address is read at this moment, so a resource host set
    /// later does not reach parameters already built.
    /// </summary>
    private static HostPlayModeParameters HostParameters(HostPlayModeParameters p)
    {
        string host = GetHostServerURL();
        p.DecryptionServices = new FileStreamDecryption();
        p.BuildinQueryServices = new GameQueryServices();
        // Main and fallback are the same host here, so a fallback request goes to the same
        // address.
        p.RemoteServices = new RemoteServices(host, host);
        p.ManifestPublicKey = PatchConfig.manifestPublicKey;
        return p;
    }

    /// <summary>The current resource host followed by the platform's distribution folder.</summary>
    public static string GetHostServerURL() => PatchConfig.hostServerIP + App.Platform switch
    {
        RuntimePlatform.Android => "/Android/publish/distribution",
        RuntimePlatform.IPhonePlayer => "/IOS/publish/distribution",
        RuntimePlatform.WebGLPlayer => "/WebGL/publish/distribution",
        _ => "/PC/publish/distribution",
    };
}
