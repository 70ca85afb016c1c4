using System.Numerics;
using Engine;
using Engine.Rendering;
using FrameWork;

namespace Game.Demos;

/// <summary>
/// Where the scene screen puts things and how they look; its screenshot test reads the same values.
/// The main camera is orthographic with a half height of 5 units: at 1280x720 a unit is 72 pixels
/// and the world origin is the middle of the screen.
/// </summary>
public static class SceneDemoLayout
{
    public const float MainCameraSize = 5f;

    public const int PetLayer = 9;
    public const int BookLayer = 12;
    public const int ArrowLayer = 13;

    public const float CardY = 2.5f;
    public const float CardBottomX = -6f;
    public const float EffectX = -5f;
    public const float CardTopX = -4f;
    public static readonly Color CardBottomColor = new(0.85f, 0.15f, 0.15f);
    public static readonly Color EffectColor = new(0.15f, 0.8f, 0.25f);
    public static readonly Color CardTopColor = new(0.15f, 0.3f, 0.9f);

    public const float RowX = 2f;
    public const float RowY = 2.5f;
    public const float RowStep = 1.5f;
    public static readonly Color RowColor = new(0.95f, 0.85f, 0.1f);

    public const float ArrowCameraSize = 2f;
    public static readonly Rect ArrowViewport = new(0.03f, 0.05f, 0.3f, 0.35f);
    public static readonly Vector3 ArrowStart = new(-2f, 0f, -1f);
    public static readonly Vector3 ArrowEnd = new(2f, 0f, 1f);
    public static readonly Color ArrowColor = new(1f, 0.55f, 0.1f);

    public static readonly Rect BookViewport = new(0.36f, 0.05f, 0.28f, 0.45f);
    public const float PageWidth = 6f;
    public const float PageHeight = 4f;
    public static readonly Color PageFrontColor = new(0.95f, 0.92f, 0.8f);
    public static readonly Color PageBackColor = new(0.45f, 0.25f, 0.1f);

    public static readonly Vector3 PetPosition = new(3.5f, -2f, 0f);
    public static readonly Color PetColor = new(0.9f, 0.2f, 0.85f);
    public const int PetTextureSize = 256;
    public const float PetImageSize = 200f;
    public const float PetImageMargin = 20f;

    /// <summary>Sprites and the arrow draw as plain textured quads.</summary>
    public static readonly Shader PlainShader = new("SceneDemoPlain", new[] { new ShaderPass { Name = "Unlit" } });

    /// <summary>The page: the texture left of the fold, the back of the turning page right of it; the fold runs from the right edge to the left as "_CurPageAngle" goes from 0 to its full turn.</summary>
    public static readonly Shader PageShader = new("SceneDemoPage", new[]
    {
        new ShaderPass
        {
            Name = "Page",
            VertexSource = EffectShaders.QuadVertex,
            FragmentSource = $$"""
                #version 330
                in vec2 fragTexCoord;
                in vec4 fragColor;
                uniform sampler2D texture0;
                uniform float _CurPageAngle;
                out vec4 finalColor;
                void main()
                {
                    float fold = 1.0 - clamp(_CurPageAngle / {{FlipBook.maxAngle.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, 0.0, 1.0);
                    vec4 front = texture(texture0, fragTexCoord) * fragColor;
                    finalColor = fragTexCoord.x > fold ? vec4({{Glsl(PageBackColor)}}, 1.0) : front;
                }
                """,
        },
    }, new[] { FlipBook.angleName, FlipBook.textureName });

    private static string Glsl(Color c) => string.Join(", ", new[] { c.R, c.G, c.B }.Select(v => v.ToString("0.0###", System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>The sample game's main camera, made orthographic over the screen.</summary>
    public static Camera MainCamera()
    {
        var camera = SceneCamera.Ensure();
        camera.Transform.Position = new Vector3(0, 0, -10);
        camera.Transform.Rotation = Quaternion.Identity;
        camera.Orthographic = true;
        camera.OrthographicSize = MainCameraSize;
        return camera;
    }

    public static Texture2D Texture(string name, Color color)
    {
        var texture = new Texture2D(8, 8) { Name = name };
        for (int y = 0; y < 8; y++)
            for (int x = 0; x < 8; x++) texture.SetPixel(x, y, color);
        texture.Apply();
        return texture;
    }

    /// <summary>A square sprite of one colour, <paramref name="units"/> world units wide.</summary>
    public static Sprite Square(string name, Color color, float units) => Sprite.Create(Texture(name, color), 8f / units);

    /// <summary>Where a world point of the main camera's plane lands on a screen of this size (pixels from the bottom-left).</summary>
    public static Vector2 ToScreen(Vector3 world, int width, int height)
    {
        float unit = height / (2f * MainCameraSize);
        return new Vector2(width / 2f + world.X * unit, height / 2f + world.Y * unit);
    }
}
