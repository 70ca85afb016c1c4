namespace Engine;

/// <summary>A pair of integers: a screen size, a grid cell, a pixel position.</summary>
public readonly record struct Vector2Int(int X, int Y)
{
    public static readonly Vector2Int Zero = new(0, 0);

    public override string ToString() => $"({X}, {Y})";
}
