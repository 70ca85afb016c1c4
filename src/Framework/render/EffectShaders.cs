using Engine.Rendering;

namespace FrameWork;

/// <summary>The effect features' shaders (GLSL 330): grey and invert, and the radial blur. Both read the source from texture0.</summary>
public static class EffectShaders
{
    /// <summary>The quad vertex stage every full-screen pass shares.</summary>
    public const string QuadVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>"_ColorGray" 1 takes the luminance, "_InvertColor" 1 inverts (after the grey).</summary>
    public const string GreyInvertFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float _ColorGray;
        uniform float _InvertColor;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            vec3 rgb = c.rgb;
            if (_ColorGray > 0.5) rgb = vec3(dot(rgb, vec3(0.299, 0.587, 0.114)));
            if (_InvertColor > 0.5) rgb = vec3(1.0) - rgb;
            finalColor = vec4(rgb, c.a);
        }
        """;

    /// <summary>
    /// A zoom blur towards the centre ("_X", "_Y", texture coordinates with y up): each pixel averages
    /// the source along the segment from itself towards the centre that "_Loop" steps would span
    /// ((loops - 1) / loops of "_Blur" tenths of the distance). The segment is read with equal
    /// weights by a tap every one and a third source texels (at least "_Loop", at most 24; the bilinear
    /// filter fills between them), so an edge smears into an even ramp, not into one band per step;
    /// the centre stays sharp and the blur grows outwards.
    /// </summary>
    public const string RadialBlurFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float _Loop;
        uniform float _X;
        uniform float _Y;
        uniform float _Blur;
        out vec4 finalColor;
        const int MaxTaps = 24;
        void main()
        {
            float loops = floor(clamp(_Loop, 1.0, 10.0));
            vec2 span = (vec2(_X, _Y) - fragTexCoord) * (_Blur * 0.1 * (loops - 1.0) / loops);
            float texels = length(span * vec2(textureSize(texture0, 0)));
            int taps = int(clamp(ceil(texels * 0.75), loops, float(MaxTaps)));
            vec4 sum = vec4(0.0);
            for (int i = 0; i < MaxTaps; i++)
            {
                if (i >= taps) break;
                sum += texture(texture0, fragTexCoord + span * ((float(i) + 0.5) / float(taps)));
            }
            finalColor = sum / float(taps);
        }
        """;

    public static Shader CreateGreyInvertShader() =>
        new("BasicEffect", new[] { new ShaderPass { Name = "BasicEffect", VertexSource = QuadVertex, FragmentSource = GreyInvertFragment } },
            new[] { "_ColorGray", "_InvertColor" });

    public static Shader CreateRadialBlurShader() =>
        new("RadialBlur", new[] { new ShaderPass { Name = "RadialBlur", VertexSource = QuadVertex, FragmentSource = RadialBlurFragment } },
            new[] { "_Loop", "_X", "_Y", "_Blur" });
}
