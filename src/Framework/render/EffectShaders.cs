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
    /// "_Loop" taps from the pixel towards the centre ("_X", "_Y", texture coordinates with y up),
    /// spread over "_Blur" tenths of the distance: the centre stays sharp, the blur grows outwards.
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
        void main()
        {
            vec2 toCentre = vec2(_X, _Y) - fragTexCoord;
            int loops = int(clamp(_Loop, 1.0, 10.0));
            vec4 sum = vec4(0.0);
            for (int i = 0; i < 10; i++)
            {
                if (i >= loops) break;
                float t = float(i) / float(loops) * _Blur * 0.1;
                sum += texture(texture0, fragTexCoord + toCentre * t);
            }
            finalColor = sum / float(loops);
        }
        """;

    public static Shader CreateGreyInvertShader() =>
        new("BasicEffect", new[] { new ShaderPass { Name = "BasicEffect", VertexSource = QuadVertex, FragmentSource = GreyInvertFragment } },
            new[] { "_ColorGray", "_InvertColor" });

    public static Shader CreateRadialBlurShader() =>
        new("RadialBlur", new[] { new ShaderPass { Name = "RadialBlur", VertexSource = QuadVertex, FragmentSource = RadialBlurFragment } },
            new[] { "_Loop", "_X", "_Y", "_Blur" });
}
