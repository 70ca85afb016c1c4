using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Demos;

/// <summary>
/// The render demos' scene: a screen-sized picture, top half blue, bottom half yellow, a white dot at
/// a quarter of the width and height from the bottom-left, drawn by a scene camera through a
/// camera-mode canvas.
/// </summary>
public static class TestPicture
{
    public const string ObjectName = "TestPicture";
    public const int DotRadius = 12;

    public static readonly Color Blue = new(0.1f, 0.3f, 0.9f);
    public static readonly Color Yellow = new(0.95f, 0.85f, 0.1f);

    public static RawImage Show(Camera camera)
    {
        var root = SceneObject.CreateUI(ObjectName);
        root.RectTransform!.Stretch();
        var canvas = root.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = camera;
        var image = root.AddComponent<RawImage>();
        image.RaycastTarget = false;
        image.Texture = Paint(Math.Max(1, Screen.Width), Math.Max(1, Screen.Height));
        return image;
    }

    /// <summary>Rows run bottom-up, so row 0 is the bottom of the screen.</summary>
    public static Texture2D Paint(int width, int height)
    {
        var texture = new Texture2D(width, height) { Name = ObjectName };
        var dot = new Vector2(width / 4f, height / 4f);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                bool inDot = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), dot) <= DotRadius;
                texture.SetPixel(x, y, inDot ? Color.White : y >= height / 2 ? Blue : Yellow);
            }
        texture.Apply();
        return texture;
    }
}
