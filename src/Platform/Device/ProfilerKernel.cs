/*
 * Moves one particle per thread id. Run casts the bound buffer's bytes to elements in place and
 * touches only the element of its own id, so the result does not depend on the order of the ids.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Platform.Device;

/// <summary>
/// The device benchmark's kernel "CSMain" of the program "Profiler": moves each particle of
/// "_ParticleBuffer" (two float3 per element) around a torus given by "_radius_r", "_radius_R" and
/// "_length_h", turned by "_randomDegree" and "_deltaTime".
/// </summary>
public sealed class ProfilerKernel : ComputeKernel
{
    public const string ProgramName = "Profiler";
    public const string KernelName = "CSMain";
    public const int ThreadGroupSize = 128;

    /// <summary>
    /// Laid over the raw buffer bytes, so field order and size matter: two Vector3 make 24 bytes
    /// per element.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct Element
    {
        public Vector3 Pos;
        public Vector3 NewPos;
    }

    public ProfilerKernel() : base(KernelName, ThreadGroupSize) { }

    public override void Run(ComputeShader shader, int threadId)
    {
        var buffer = shader.GetBuffer(this, "_ParticleBuffer");
        var elements = MemoryMarshal.Cast<byte, Element>(buffer.Bytes);
        // Whole groups are dispatched, so ids can pass the end: with 200 elements and two groups,
        // ids 200 to 255 stop here.
        if (threadId >= elements.Length) return;

        float r = shader.GetFloat("_radius_r");
        float bigR = shader.GetFloat("_radius_R");
        float h = shader.GetFloat("_length_h");
        // A _randomDegree of 30 and a _deltaTime of 0.25 give 30 + 90 = 120 degrees, then radians.
        float angle = (shader.GetFloat("_randomDegree") + 360f * shader.GetFloat("_deltaTime")) * MathF.PI / 180f;

        ref var e = ref elements[threadId];
        var p = e.Pos;
        float c = MathF.Cos(angle), s = MathF.Sin(angle);
        var turned = new Vector3(p.X * c - p.Z * s, p.Y, p.X * s + p.Z * c);
        float d = MathF.Sqrt(turned.X * turned.X + turned.Z * turned.Z);
        // On the Y axis there is no direction to scale along, and dividing by d would fail.
        if (d > 1e-6f)
        {
            // Scaling X and Z alike keeps the direction: with r 1 and R 4, a distance of 10
            // becomes 5.
            float clamped = Math.Clamp(d, bigR - r, bigR + r);
            turned.X *= clamped / d;
            turned.Z *= clamped / d;
        }
        turned.Y = Math.Clamp(turned.Y, -h * 0.5f, h * 0.5f);
        e.NewPos = turned;
        // Pos goes only halfway to the target, while NewPos holds it in full.
        e.Pos = Vector3.Lerp(p, turned, 0.5f);
    }
}
