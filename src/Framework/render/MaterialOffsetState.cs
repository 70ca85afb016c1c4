/// <summary>Steps of sorting order added to a base order; each value is added unchanged.</summary>
public enum MaterialOffsetState
{
    None = -99999,
    Below = -200,
    Zero = 0,
    One = 1,
    Two = 2,
    Three = 3,
    Four = 4,
    Five = 5,
    Six = 6,
    Seven = 7,
    Eight = 8,
    Nine = 9,
    Ten = 10,
    Bottom = 100,
    Low = 150,
    Normal = 200,
    LittleHigh = 225,
    High = 250,
    VeryHigh = 300,
    Top = 400,
}

/// <summary>The project's sorting layers by name (from <see cref="Ground"/> on); <see cref="Default"/> is the engine's default layer.</summary>
public enum SortOffsetLayer
{
    Default = 0,
    Ground = 1,
    GroundTop = 2,
    Scene = 3,
    Card = 4,
    CardAttack = 5,
    Effect = 6,
    Tips = 7,
    High = 8,
    EffectHigh = 9,
    Top = 10,
}
