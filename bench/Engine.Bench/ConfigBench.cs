using BenchmarkDotNet.Attributes;
using Config;
using Packer.Tables;

namespace Engine.Bench;

/// <summary>
/// Table parse rate: ~50 MB of records of the widest sample table (heroes) through <see cref="ConfigBinLoader.LoadBin"/>,
/// against a hand-written reader of the same records, and a pass over the same bytes that only decodes compact integers.
/// </summary>
[MemoryDiagnoser]
public class ConfigBench
{
    private const int TargetBytes = 50 * 1024 * 1024;

    private byte[] _table = [];

    [GlobalSetup]
    public void Setup()
    {
        var writer = new ConfigBinWriter();
        // The fixed seed yields the same numbers on each run, so results are compared over an
        // equal table.
        var random = new Random(1);
        string[] names = ["艾琳", "卡洛", "墨言", "布鲁", "Knight", "Archer"];
        string[] titles = ["晨曦骑士", "风行射手", "星辰术士", "山岳守卫"];
        string[] descriptions = ["守护队友的重甲骑士", "远程输出, 擅长集火", "以星辰之力施放范围法术", "A sturdy guard of the northern pass."];
        // The length is tested before each record, so the last one can carry the table slightly
        // past the target. Ids count up from 1 without gaps, which keeps the keys unique.
        for (int id = 1; writer.Length < TargetBytes; id++)
        {
            writer.WriteInt(id);
            writer.WriteString(names[id % names.Length]);
            writer.WriteString(titles[id % titles.Length]);
            writer.WriteInt(random.Next(1, 6));
            writer.WriteInt(random.Next(500, 5000));
            writer.WriteInt(random.Next(30, 300));
            writer.WriteInt(random.Next(20, 200));
            writer.WriteFloat((float)random.NextDouble() * 2);
            writer.WriteFloat((float)random.NextDouble());
            writer.WriteBool(random.Next(2) == 1);
            writer.WriteLong(random.NextInt64(1, 1_000_000));
            writer.WriteString(descriptions[id % descriptions.Length]);
        }
        writer.WriteTrailer();
        _table = writer.ToArray();
        Console.WriteLine($"// table bytes: {_table.Length}");
    }

    [Benchmark]
    public int LoadBin() => ConfigBinLoader.LoadBin(typeof(HeroConfig), _table).Count;

    /// <summary>
    /// The same records from the same bytes without the loader's generic parts: the class is known,
    /// so records are made with new and the trailer is only skipped.
    /// </summary>
    [Benchmark(Baseline = true)]
    public int HandWrittenReader()
    {
        var configs = new Dictionary<int, IConfig>();
        var buffer = new ConfigBuffer(_table);
        while (buffer.Remaining > ConfigBinLoader.TrailerSize)
        {
            var record = new HeroConfig();
            record.Deserialize(buffer);
            configs.TryAdd(record.id, record);
        }
        return configs.Count;
    }

    [Benchmark]
    public uint CompactIntegersOnly()
    {
        var buffer = new ConfigBuffer(_table);
        // Record boundaries are ignored: text and float bytes are decoded as integers too, so the
        // sum has no meaning. Returning it keeps the decoding from being optimised away.
        uint sum = 0;
        while (buffer.Remaining >= 5) sum += buffer.ReadCompactUint();
        buffer.Position = buffer.End;
        return sum;
    }
}
