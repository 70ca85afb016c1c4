/*
 * Holds one item record, filled from a buffer by Deserialize and keyed by id.
 */
namespace Config;

/// <summary>A row of the "items" table.</summary>
public sealed class ItemConfig : IConfig
{
    public int id;
    public string name = string.Empty;
    public int type;
    public int price;
    public bool stackable;
    public string description = string.Empty;

    public int GetKey() => id;

    /// <summary>
    /// Values are read purely by position, so this sequence must change together with the data that
    /// is written.
    /// </summary>
    public void Deserialize(ConfigBuffer buffer)
    {
        id = buffer.ReadCompactInt();
        name = buffer.ReadString();
        type = buffer.ReadCompactInt();
        price = buffer.ReadCompactInt();
        stackable = buffer.ReadBool();
        description = buffer.ReadString();
    }
}
