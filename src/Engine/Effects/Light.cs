namespace Engine;

/// <summary>A light's values; nothing is lit (the engine draws no lit 3D scene).</summary>
public sealed class Light : Behaviour
{
    public Color Color = Color.White;
    public float Intensity = 1f;
    public float BounceIntensity = 1f;
    public float Range = 10f;
}
