namespace Proto;

/// <summary>The player's profile as the game keeps it.</summary>
public sealed class PlayerInfo
{
    public string Name { get; set; } = "旅行者";
    public int Level { get; set; } = 1;
    public long Gold { get; set; }
}
