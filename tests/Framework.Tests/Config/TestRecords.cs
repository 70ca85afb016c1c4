/*
 * Record types the config tests fill from a ConfigBuffer. Those with several fields read them one
 * after another in Deserialize, so the order and kind of the reads must match the columns of the
 * table, and GetKey returns the id just read. The last two are edge cases: one consumes no data
 * and the other cannot be created without an argument.
 */
namespace Framework.Tests.Config;

/// <summary>id:int, name:string.</summary>
public sealed class NamedRecord : IConfig
{
    public int id;
    public string name = string.Empty;

    public int GetKey() => id;

    public void Deserialize(ConfigBuffer buffer)
    {
        // The reads name no column; position alone ties a value to its field, so swapping two
        // calls would misread both.
        id = buffer.ReadCompactInt();
        name = buffer.ReadString();
    }
}

/// <summary>The sample items table.</summary>
public sealed class ItemRecord : IConfig
{
    public int id;
    public string name = string.Empty;
    public int type;
    public int price;
    public bool stackable;
    public string description = string.Empty;

    public int GetKey() => id;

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

/// <summary>The sample heroes table.</summary>
public sealed class HeroRecord : IConfig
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

    public int GetKey() => id;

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
        // The field is a long and is read with ReadLong, unlike the int columns; change the type
        // and the read together.
        power = buffer.ReadLong();
        description = buffer.ReadString();
    }
}

/// <summary>Reads nothing: a table of it can never advance.</summary>
public sealed class EmptyReadRecord : IConfig
{
    /// <summary>
    /// A constant key, so two records of this type would collide on 1.
    /// </summary>
    public int GetKey() => 1;

    public void Deserialize(ConfigBuffer buffer) { }
}

/// <summary>No parameterless constructor.</summary>
public sealed class NoDefaultConstructorRecord(int id) : IConfig
{
    public int GetKey() => id;

    /// <summary>
    /// The value read is thrown away; the key stays the constructor argument.
    /// </summary>
    public void Deserialize(ConfigBuffer buffer) => buffer.ReadCompactInt();
}
