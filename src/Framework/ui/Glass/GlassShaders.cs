using Engine.Rendering;

namespace FrameWork;

/// <summary>The shaders of the glass: the separable blur and the global mask's three looks (GLSL 330).</summary>
public static class GlassShaders
{
    public const string TintPass = "MaskTint";
    public const string SnapshotPass = "MaskSnapshot";
    public const string LiveBlurPass = "MaskLiveBlur";
    public const string BlurTextureProperty = "_BlurTexture";

    private const string QuadVertex = EffectShaders.QuadVertex;

    /// <summary>
    /// Three taps along <c>offsets</c> (one direction per copy): the centre and two side taps 1.2 steps
    /// out, weighted as a 1-4-6-4-1 kernel folded onto three reads. A step is two or more texels, so
    /// the side taps read between texels and the spread is narrower than five taps a step apart.
    /// </summary>
    public const string BlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform vec4 offsets;
        out vec4 finalColor;
        void main()
        {
            vec2 o = offsets.xy * 1.2;
            vec4 c = texture(texture0, fragTexCoord) * 0.375;
            c += texture(texture0, fragTexCoord + o) * 0.3125;
            c += texture(texture0, fragTexCoord - o) * 0.3125;
            finalColor = c;
        }
        """;

    public const string TintFragment = """
        #version 330
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse * fragColor; }
        """;

    /// <summary>
    /// The live blur shows <c>_BlurTexture</c>, opaque, with the image colour laid over it by its
    /// alpha (a black mask at 0.5 leaves half of the blurred picture).
    /// </summary>
    public const string BlurTextureFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D _BlurTexture;
        out vec4 finalColor;
        void main()
        {
            vec3 blurred = texture(_BlurTexture, fragTexCoord).rgb;
            finalColor = vec4(mix(blurred, fragColor.rgb, fragColor.a), 1.0);
        }
        """;

    /// <summary>
    /// The snapshot is the UI drawn once at a quarter of the screen size, not blurred yet: it is read
    /// through a 3 x 3 grid of bilinear taps 1.5 texels apart (each tap averages 2 x 2 texels),
    /// weighted 1-2-1 in each direction, then shown as <see cref="BlurTextureFragment"/> does.
    /// </summary>
    public const string SnapshotFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D _BlurTexture;
        out vec4 finalColor;
        void main()
        {
            vec2 texel = 1.5 / vec2(textureSize(_BlurTexture, 0));
            vec3 sum = vec3(0.0);
            for (int y = -1; y <= 1; y++)
                for (int x = -1; x <= 1; x++)
                {
                    float w = (2.0 - abs(float(x))) * (2.0 - abs(float(y)));
                    sum += texture(_BlurTexture, fragTexCoord + vec2(x, y) * texel).rgb * w;
                }
            vec3 blurred = sum / 16.0;
            finalColor = vec4(mix(blurred, fragColor.rgb, fragColor.a), 1.0);
        }
        """;

    public static Shader CreateBlurShader() =>
        new("GlassBlur", new[] { new ShaderPass { Name = "Blur", VertexSource = QuadVertex, FragmentSource = BlurFragment } }, new[] { "offsets" });

    public static Shader CreateMaskShader() =>
        new("GlobalMask", new[]
        {
            new ShaderPass { Name = TintPass, VertexSource = QuadVertex, FragmentSource = TintFragment },
            new ShaderPass { Name = SnapshotPass, VertexSource = QuadVertex, FragmentSource = SnapshotFragment },
            new ShaderPass { Name = LiveBlurPass, VertexSource = QuadVertex, FragmentSource = BlurTextureFragment },
        }, new[] { BlurTextureProperty });
}
