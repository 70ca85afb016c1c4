/// <summary>A record of a binary configuration table.</summary>
public interface IConfig
{
    /// <summary>The record's row id, the key of its table.</summary>
    int GetKey();

    /// <summary>Reads the record's fields from the buffer's position and leaves the position after them.</summary>
    void Deserialize(ConfigBuffer buffer);
}
