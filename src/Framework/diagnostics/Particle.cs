using System.Numerics;
using System.Runtime.InteropServices;

namespace NativeApp;

/// <summary>One element of the benchmark's particle buffer (24 bytes).</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Particle
{
    public Vector3 pos;
    public Vector3 newPos;
}
