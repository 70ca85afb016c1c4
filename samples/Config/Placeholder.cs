namespace Config;

/// <summary>Record classes of the sample's tables live in this module.</summary>
internal static class ModuleInfo
{
    public const string Name = "Config";
}
