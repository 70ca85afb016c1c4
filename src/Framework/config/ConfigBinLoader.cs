using Engine;

/// <summary>Reads a binary table file: records one after another, then a 4-byte trailer field.</summary>
public class ConfigBinLoader
{
    /// <summary>The bytes of a well-formed trailer: the compact length 4 and 4 unexamined bytes.</summary>
    public const int TrailerSize = 5;

    // Records read before the map is sized for the whole file from their average length.
    private const int SizingSample = 256;
    private const int MinRecordBytes = 8;

    /// <summary>
    /// Reads every record of <paramref name="type"/> in <paramref name="bytes"/> into a map by row id.
    /// The first record of a duplicated id is kept. Throws when the data end inside a field
    /// (<see cref="System.Runtime.Serialization.SerializationException"/>) or the trailer does not match
    /// (<see cref="InvalidOperationException"/>).
    /// </summary>
    public static Dictionary<int, IConfig> LoadBin(Type type, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(bytes);
        Func<IConfig> create = ConfigRecordFactory.Get(type)
            ?? throw new InvalidOperationException("配置类" + type.FullName + "无法创建实例");

        var configs = new Dictionary<int, IConfig>();
        var buffer = new ConfigBuffer(bytes);
        int records = 0;
        while (buffer.Remaining > TrailerSize)
        {
            int start = buffer.Position;
            IConfig config = create();
            config.Deserialize(buffer);
            if (buffer.Position <= start)
                throw new InvalidOperationException("配置" + type.FullName + "读取记录未消耗数据");
            int id = config.GetKey();
            if (!configs.TryAdd(id, config))
                Log.Error(string.Format("配置{0} id: {1} 重复.", config.GetType().FullName, id));
            if (++records == SizingSample) ReserveForRest(configs, records, buffer);
        }

        byte[] trailer = buffer.ReadBytes();
        if (trailer.Length != 4)
            throw new InvalidOperationException("二进制文件" + type.FullName + "版本不一致");
        return configs;
    }

    /// <summary>
    /// Sizes the map once for the records the rest of the file likely holds, so a large table does not
    /// regrow it (and copy it) a dozen times on the way.
    /// </summary>
    private static void ReserveForRest(Dictionary<int, IConfig> configs, int records, ConfigBuffer buffer)
    {
        long left = buffer.Remaining - TrailerSize;
        if (left <= 0) return;
        // 5% over the estimate keeps a near miss from doubling the map at the very end; a file whose
        // first records are much shorter than the rest is trusted no further than 8 bytes a record.
        long expected = left * records * 21 / (20L * buffer.Position);
        expected = records + Math.Min(expected, left / MinRecordBytes);
        configs.EnsureCapacity((int)Math.Min(expected, Array.MaxLength / 2));
    }
}
