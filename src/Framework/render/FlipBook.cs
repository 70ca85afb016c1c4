using System.Collections;
using System.Numerics;
using Engine;
using Engine.Rendering;
using FrameWork;

/// <summary>
/// Shows a page being turned over the UI: the page mesh of the child "BookObj" bends while
/// "_CurPageAngle" runs through the turn, drawn by the book's own camera (the child "Camera", lined
/// up with the UI camera and detached at creation). One turn, a callback, a short wait, then hidden.
/// </summary>
public class FlipBook : Script
{
    public const string textureName = "_MainTex";
    public const string angleName = "_CurPageAngle";
    public const float maxAngle = 0.33f;
    public const float stopDelay = 0.05f;

    public Transform? book;
    public Material? material;
    [Transient] public EngineObject? currTex;
    [Transient] private Camera? _camera;
    private float _pixelPerUnit = 100f;
    [Transient] private float _renderWidth;
    [Transient] private float _renderHeight;
    private float _duration = 0.15f;
    [Transient] private float _tick;
    [Transient] private float _x;
    private float _a = 1f;
    private float _b = 0f;
    [Transient] private float _deltaAngle;
    [Transient] private Routine? _routine;
    [Transient] private bool _isPlaying;
    [Transient] private Action? _callBack;
    [Transient] public Vector2 worldRect;

    public bool isPlaying => _isPlaying;

    public float pixelPerUnit => _pixelPerUnit;

    public Action? callBack
    {
        get => _callBack;
        set => _callBack = value;
    }

    protected override void OnCreate()
    {
        _camera = Transform.Find("Camera")?.SceneObject.GetComponent<Camera>();
        book = Transform.Find("BookObj");
        var renderer = book?.SceneObject.GetComponent<MeshRenderer>();
        if (renderer != null)
        {
            var size = renderer.LocalBounds.Size;
            _renderWidth = size.X;
            _renderHeight = size.Z;
            material = renderer.Material;
        }
        if (_camera != null)
        {
            _camera.SceneObject.SetActive(true);
            var uiCamera = UIManager.instance.uiCamera;
            if (uiCamera.Alive())
            {
                worldRect = new Vector2(2f * uiCamera!.OrthographicSize * Screen.Width / Screen.Height, 2f * uiCamera.OrthographicSize);
                var local = Transform.InverseTransformPoint(uiCamera.Transform.Position);
                var own = _camera.Transform.LocalPosition;
                _camera.Transform.LocalPosition = new Vector3(local.X, local.Y, own.Z);
            }
            _camera.Transform.SetParent(null, worldPositionStays: true);
            ResetCamera();
        }
        _callBack?.Invoke();
        FinalStop();
    }

    /// <summary>Moves the book camera back until its vertical view spans the UI camera's height at z = 0.</summary>
    public void ResetCamera()
    {
        if (!_camera.Alive()) return;
        var p = _camera!.Transform.Position;
        float z = -(worldRect.Y / MathF.Tan(_camera.FieldOfView * MathF.PI / 180f * 0.5f)) * 0.5f;
        _camera.Transform.Position = new Vector3(p.X, p.Y, z);
    }

    public void ShowNextPage(EngineObject? texture)
    {
        TakeTexture(texture);
        _deltaAngle = maxAngle / _duration;
        Play(0f);
        SetAngle(0f);
    }

    public void ShowPrevPage(EngineObject? texture)
    {
        _deltaAngle = -maxAngle / _duration;
        TakeTexture(texture);
        Play(maxAngle);
        SetAngle(maxAngle);
    }

    /// <summary>The page shown so far is destroyed, unless it is the one handed in again.</summary>
    private void TakeTexture(EngineObject? texture)
    {
        if (currTex != texture) RelaseTexture(currTex);
        currTex = texture;
    }

    public void Play(float startAngle)
    {
        // A new turn replaces a running one: two routines would advance the same timing fields.
        if (_routine != null) StopRoutine(_routine);
        material?.SetTexture(textureName, currTex);
        SceneObject.SetActive(true);
        _tick = 0f;
        _x = 0f;
        _routine = StartRoutine(Turn(startAngle));
        _isPlaying = _routine != null;
        _camera?.SceneObject.SetActive(true);
    }

    public void SetAngle(float angle) => material?.SetFloat(angleName, angle);

    public void SetFlipDura(float seconds)
    {
        _duration = seconds;
        _b = 1f - _a * seconds;
    }

    /// <summary>The page's height is measured along its local z; its local y takes the same factor.</summary>
    public void SetFlipScale(float x, float y, float z)
    {
        if (book == null || _renderWidth == 0f || _renderHeight == 0f) return;
        book.LocalScale = new Vector3(x / _renderWidth, y / _renderHeight, y / _renderHeight);
    }

    public void SetPosition(float x, float y, float z)
    {
        if (book.Alive()) book!.LocalPosition = new Vector3(x, y, z);
    }

    public void Stop() => _callBack?.Invoke();

    public void FinalStop()
    {
        if (_routine != null) StopRoutine(_routine);
        _routine = null;
        _isPlaying = false;
        _tick = 0f;
        _x = 0f;
        SceneObject.SetActive(false);
        _camera?.SceneObject.SetActive(false);
    }

    public void RelaseTexture(EngineObject? texture)
    {
        if (texture.Alive()) EngineObject.Destroy(texture);
    }

    private IEnumerator Turn(float startAngle)
    {
        float angle = startAngle;
        while (_tick < _duration)
        {
            _x += Time.UnscaledDeltaTime;
            float eased = _a * _x * _x + _b * _x;
            angle = Math.Clamp(angle + _deltaAngle * (eased - _tick), 0f, maxAngle);
            _tick = eased;
            SetAngle(angle);
            yield return null;
        }
        _callBack?.Invoke();
        float totalTime = _duration + stopDelay;
        while (_tick < totalTime)
        {
            _tick += Time.UnscaledDeltaTime;
            yield return null;
        }
        FinalStop();
    }

    protected override void OnDestroy()
    {
        _callBack = null;
        RelaseTexture(currTex);
        currTex = null;
        // The camera was detached at creation, so destroying the book alone would leave it behind.
        if (_camera.Alive()) EngineObject.Destroy(_camera!.SceneObject);
        _camera = null;
    }
}
