using Engine;
using Engine.Rendering;

/// <summary>Puts its camera into the UI camera's stack once per enabling, while the UI camera is a base camera.</summary>
public class BindToUICamera : Script
{
    private const string UICameraName = "Camera";

    private Camera? _uiCamera;
    [Transient] private Camera? _camera;
    [Transient] private bool _appended;

    protected override void OnCreate()
    {
        _camera = GetComponent<Camera>();
        if (_uiCamera.Alive()) return;
        _uiCamera = Transform.Parent?.Find(UICameraName)?.SceneObject.GetComponent<Camera>();
    }

    protected override void OnUpdate()
    {
        if (!_uiCamera.Alive() || _camera == null || !_camera.Enabled || _appended) return;
        if (_uiCamera!.RenderType == CameraRenderType.Base && !_uiCamera.Stack.Contains(_camera)) _uiCamera.Stack.Add(_camera);
        _appended = true;
    }

    protected override void OnDisable() => _appended = false;
}
