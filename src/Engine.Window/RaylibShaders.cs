using Engine.Rendering;
using Rl = Raylib_cs;

namespace Engine.Hosting.Window;

/// <summary>
/// Compiles each shader pass once (GLSL 330). A pass that fails to compile is logged once and
/// answers null from then on, so its draws fall back to plain copies; program 0 is never bound.
/// </summary>
internal sealed class RaylibShaders : IDisposable
{
    private readonly Dictionary<ShaderPass, Program?> _programs = new(ReferenceEqualityComparer.Instance);

    public sealed class Program(Rl.Shader shader)
    {
        private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

        public Rl.Shader Shader { get; } = shader;

        public int Location(string uniform)
        {
            if (!_locations.TryGetValue(uniform, out int loc))
            {
                loc = Rl.Raylib.GetShaderLocation(Shader, uniform);
                _locations[uniform] = loc;
            }
            return loc;
        }
    }

    /// <summary>Failed compilations so far (each pass counted once).</summary>
    public int Failures { get; private set; }

    public Program? Get(Shader shader, ShaderPass pass)
    {
        if (_programs.TryGetValue(pass, out var program)) return program;
        var compiled = Rl.Raylib.LoadShaderFromMemory(pass.VertexSource, pass.FragmentSource);
        if (compiled.Id == 0 || compiled.Id == Rl.Rlgl.GetShaderIdDefault())
        {
            Failures++;
            Log.Error($"shader {shader.Name} pass \"{pass.Name}\" did not compile; its draws are plain copies");
            program = null;
        }
        else
        {
            program = new Program(compiled);
        }
        _programs[pass] = program;
        return program;
    }

    public void Dispose()
    {
        foreach (var program in _programs.Values)
            if (program != null) Rl.Raylib.UnloadShader(program.Shader);
        _programs.Clear();
    }
}
