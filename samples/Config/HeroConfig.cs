/*
 * Holds one hero record, which Deserialize fills from a buffer and GetKey identifies by its id.
 */
namespace Config;

/// <summary>A row of the "heroes" table.</summary>
public sealed class HeroConfig : IConfig
{
    public int id;
    public string name = string.Empty;
    public string title = string.Empty;
    public int rarity;
    public int hp;
    public int attack;
    public int defense;
    public float speed;
    public float critRate;
    public bool isRanged;
    public long power;
    public string description = string.Empty;

    /// <summary>
    /// Returns 0 until Deserialize has run.
    /// </summary>
    public int GetKey() => id;

    /// <summary>
    /// The reads carry no field names, so their order and types must match the written data
    /// exactly; swapping, adding or dropping one shifts every value after it.
    /// </summary>
    public void Deserialize(ConfigBuffer buffer)
    {
        id = buffer.ReadCompactInt();
        name = buffer.ReadString();
        title = buffer.ReadString();
        rarity = buffer.ReadCompactInt();
        hp = buffer.ReadCompactInt();
        attack = buffer.ReadCompactInt();
        defense = buffer.ReadCompactInt();
        speed = buffer.ReadFloat();
        critRate = buffer.ReadFloat();
        isRanged = buffer.ReadBool();
        power = buffer.ReadLong();
        description = buffer.ReadString();
    }
}
