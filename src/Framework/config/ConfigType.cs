/// <summary>One table of a configuration load: its record class, asset name and table id.</summary>
public struct ConfigType : IEquatable<ConfigType>
{
    public Type type;
    public string fileName;
    /// <summary>
    /// Must differ between the tables of one load: the worker adds parsed tables under this id, so
    /// a repeated id is logged and its table left out.
    /// </summary>
    public int configType;

    public ConfigType(Type type, string fileName, int configType)
    {
        this.type = type;
        this.fileName = fileName;
        this.configType = configType;
    }

    public readonly bool Equals(ConfigType other) =>
        type == other.type && string.Equals(fileName, other.fileName, StringComparison.Ordinal) && configType == other.configType;

    public override readonly bool Equals(object? obj) => obj is ConfigType other && Equals(other);

    /// <summary>
    /// Covers the same three fields as Equals, because entries are dictionary keys in the queue the
    /// load worker empties.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(type, fileName, configType);

    public static bool operator ==(ConfigType left, ConfigType right) => left.Equals(right);

    public static bool operator !=(ConfigType left, ConfigType right) => !left.Equals(right);

    /// <summary>
    /// Tolerates a null type, since the list check prints such entries in its error.
    /// </summary>
    public override readonly string ToString() => string.Format("[{0}-{1}-{2}]", fileName, configType, type?.FullName);
}
