using Engine;
using Engine.Rendering;
using FrameWork;
using Platform.CameraRig;

/// <summary>
/// Keeps the UI camera as an overlay on top of the current main camera: it checks late in every
/// frame after creation and after every scene change until its camera is in the main camera's
/// stack. A camera cut also loads the rig's blend settings onto the main camera's brain.
/// </summary>
public class AppendOverlay : Script, IManagedResourceUser
{
    [Transient] private bool _reloadOverlay;
    [Transient] private string _brainAbName = string.Empty;
    [Transient] private string _brainConfigName = string.Empty;
    [Transient] private List<string> _resList = new();

    public List<string> resList => _resList;

    /// <summary>Whether the stacking is checked again late in the frame.</summary>
    public bool reloadOverlay => _reloadOverlay;

    protected override void OnCreate()
    {
        _reloadOverlay = true;
        SceneManager.SceneLoaded += (_, _) => _reloadOverlay = true;
        SceneManager.SceneUnloaded += _ => _reloadOverlay = true;
        SceneManager.ActiveSceneChanged += (_, _) => _reloadOverlay = true;
        ResetOverlay();
    }

    protected override void OnLateUpdate()
    {
        if (_reloadOverlay) ResetOverlay();
    }

    public void ResetOverlay()
    {
        var own = GetComponent<Camera>();
        var main = Camera.Main;
        if (own == null || main == null) return;
        // The UI camera as the main camera must not become an overlay in its own stack.
        if (main == own) return;
        own.RenderType = CameraRenderType.Overlay;
        if (main.Stack == null || main.Stack.Contains(own)) return;
        main.Stack.Add(own);
        _reloadOverlay = false;
    }

    public void CutCamera(Camera? mainCamera, string blendFolder, string blendName)
    {
        var own = GetComponent<Camera>();
        if (own == null) return;
        _brainAbName = blendFolder ?? string.Empty;
        _brainConfigName = blendName ?? string.Empty;
        LoadCameraRigBlends(mainCamera);
        own.RenderType = CameraRenderType.Overlay;
        if (!mainCamera.Alive() || mainCamera == own || mainCamera!.Stack == null || mainCamera.Stack.Contains(own)) return;
        mainCamera.Stack.Add(own);
        _reloadOverlay = false;
    }

    public void LoadCameraRigBlends(Camera? mainCamera)
    {
        if (string.IsNullOrEmpty(_brainAbName) || string.IsNullOrEmpty(_brainConfigName)) return;
        Log.Info("LoadCameraRigBlends _brainAbName = " + _brainAbName + ", _brainConfigName = " + _brainConfigName);
        ResourceManager.LoadAsset<CameraBlendSettings>(this, _brainAbName, _brainConfigName, settings =>
        {
            if (settings == null || !mainCamera.Alive()) return;
            var brain = mainCamera!.GetComponent<CameraBrain>() ?? mainCamera.SceneObject.AddComponent<CameraBrain>();
            Log.Info("LoadCameraRigBlends Success");
            brain.CustomBlends = settings;
        });
    }

    public void OnUnload() => ((IManagedResourceUser)this).UnloadAssets();
}
