using System.Numerics;
using Engine;
using Engine.Rendering;
using Platform.CameraRig;
using Platform.Timeline;
using Timeline;

namespace Game.Demos;

/// <summary>
/// The timeline screen's scene: three squares and a 3D text seen by the main camera through a window
/// in the stage (the camera's viewport), and two virtual cameras, a wide and a close shot. The
/// timeline's camera track switches from the wide to the close shot and the camera brain blends
/// between them; its text track rewrites the 3D text.
/// </summary>
public static class TimelineDemoScene
{
    public const string RootName = "TimelineScene";
    public const string TextName = "Label3D";
    public const string TextPath = TimelineDemoTemplate.ScreenRootName + "/" + RootName + "/" + TextName;
    public const string FirstText = "Ready", SecondText = "Strike!";

    /// <summary>The window in the stage the scene shows through, in screen pixels from the bottom-left.</summary>
    public const float WindowX = 720, WindowY = 100, WindowWidth = 520, WindowHeight = 220;

    public const string WideShot = "Wide", CloseShot = "Close";
    public static readonly Vector3 WidePosition = new(0, 0, -6), ClosePosition = new(1, 1, -3.5f);
    public const float WideFieldOfView = 60, CloseFieldOfView = 45;
    public const float ShotChange = 2.5f, BlendSeconds = 1f;

    public static readonly Vector3 TextPosition = new(0, 1.6f, 0);
    public const float TextFontSize = 36, TextCharacterSize = 0.025f;
    public static readonly Color TextColor = new(1f, 0.85f, 0.2f);

    public static readonly (string Name, float X, Color Color)[] Squares =
    {
        ("Left", -3, new Color(0.9f, 0.2f, 0.2f)),
        ("Middle", 0, new Color(0.2f, 0.8f, 0.3f)),
        ("Right", 3, new Color(0.6f, 0.3f, 0.8f)),
    };

    public const float SquareUnits = 2;

    /// <summary>The camera track's text: the wide shot until <see cref="ShotChange"/>, the close one after.</summary>
    public static string ShotTrack(float duration) => $$"""
        { "type": "VirtualCameraTrack", "name": "Shots", "clips": [
          { "type": "VirtualCameraShot", "start": 0, "duration": {{N(ShotChange)}}, "fields": { "VirtualCamera": { "ExposedName": "{{WideShot}}" } } },
          { "type": "VirtualCameraShot", "start": {{N(ShotChange)}}, "duration": {{N(duration - ShotChange)}}, "fields": { "VirtualCamera": { "ExposedName": "{{CloseShot}}" } } } ] }
        """;

    private static string N(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Builds the scene under <paramref name="parent"/> and hands the shots and the camera to the director.</summary>
    public static CameraBrain Build(Transform parent, PlayableDirector director)
    {
        var root = new SceneObject(RootName);
        root.Transform.SetParent(parent, false);
        foreach (var (name, x, color) in Squares)
        {
            var square = new SceneObject(name);
            square.Transform.SetParent(root.Transform, false);
            square.Transform.Position = new Vector3(x, 0, 0);
            square.AddComponent<SpriteRenderer>().Sprite = SceneDemoLayout.Square(name, color, SquareUnits);
        }
        var label = new SceneObject(TextName);
        label.Transform.SetParent(root.Transform, false);
        label.Transform.Position = TextPosition;
        var text = label.AddComponent<TextMesh>();
        text.Text = FirstText;
        text.FontSize = TextFontSize;
        text.CharacterSize = TextCharacterSize;
        text.Color = TextColor;
        // In front of the squares whatever their distance.
        label.AddComponent<MeshRenderer>().SortingOrder = 10;

        director.SetReferenceValue(WideShot, Shot(root, WideShot, WidePosition, WideFieldOfView));
        director.SetReferenceValue(CloseShot, Shot(root, CloseShot, ClosePosition, CloseFieldOfView));

        var camera = SceneCamera.Ensure();
        camera.Orthographic = false;
        camera.Rect = new Rect(WindowX / Screen.Width, WindowY / Screen.Height, WindowWidth / Screen.Width, WindowHeight / Screen.Height);
        var brain = camera.GetComponent<CameraBrain>() ?? camera.SceneObject.AddComponent<CameraBrain>();
        // The driver moves the brain with the timeline's own steps.
        brain.UpdateMode = CameraBrainUpdateMode.Manual;
        brain.CustomBlends = CameraBlendSettings.FromJson($$"""{"blends": [{"from": "{{WideShot}}", "to": "{{CloseShot}}", "style": "EaseInOut", "time": {{N(BlendSeconds)}}}]}""", "timeline-demo-blends");

        // The binder clip binds the camera track to the main camera's brain.
        director.SceneObject.GetComponent<DirectorDataStore>()!.allBinders.Add(new TLBinder
        {
            playableType = EBinderPlayable.TimelineTrack,
            bindTo = director.GetTrack<VirtualCameraTrack>(),
            targetType = BindTargetType.Selected,
        });
        director.RebuildGraph();
        return brain;
    }

    private static VirtualCamera Shot(SceneObject root, string name, Vector3 position, float fieldOfView)
    {
        var shot = new SceneObject(name);
        shot.Transform.SetParent(root.Transform, false);
        shot.Transform.Position = position;
        var camera = shot.AddComponent<VirtualCamera>();
        camera.FieldOfView = fieldOfView;
        return camera;
    }
}
