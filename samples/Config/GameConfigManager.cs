using FrameWork;

namespace Config;

/// <summary>The sample game's tables: loaded together from the "Config" asset folder, looked up by record class and id.</summary>
public sealed class GameConfigManager : ConfigManager<GameConfigManager>
{
    public const string ConfigFolder = "Config";
    public const int HeroTable = 1;
    public const int ItemTable = 2;

    public static List<ConfigType> Tables() => new()
    {
        new ConfigType(typeof(HeroConfig), "heroes", HeroTable),
        new ConfigType(typeof(ItemConfig), "items", ItemTable),
    };

    /// <summary>Every hero row, by id.</summary>
    public IReadOnlyDictionary<int, IConfig> Heroes => GetAllConfig(HeroTable) ?? new Dictionary<int, IConfig>();

    /// <summary>Every item row, by id.</summary>
    public IReadOnlyDictionary<int, IConfig> Items => GetAllConfig(ItemTable) ?? new Dictionary<int, IConfig>();
}
