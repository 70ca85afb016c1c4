namespace Framework.Tests.Config;

/// <summary>id:int, name:string.</summary>
public class NamedRecord : IConfig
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

/// <summary>The same layout as <see cref="NamedRecord"/>, as a second record class.</summary>
public sealed class OtherNamedRecord : NamedRecord;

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
