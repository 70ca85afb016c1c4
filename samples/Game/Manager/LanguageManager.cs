/*
 * Looks up texts by numeric id and language in a fixed table, and finds an id back from its text.
 * The SGetCur methods pass Current on to SGetLanguageStr, so setting Current affects later lookups
 * only.
 */
using FrameWork;

namespace Manager;

/// <summary>The game's language manager; the framework calls these by name.</summary>
public static class LanguageManager
{
    private static readonly Dictionary<int, Dictionary<ELanguageType, string>> Texts = new()
    {
        [1] = new() { [ELanguageType.ZH_CN] = "开始冒险", [ELanguageType.EN] = "Start adventure" },
        [2] = new() { [ELanguageType.ZH_CN] = "金币 {0}", [ELanguageType.EN] = "Gold {0}" },
        [3] = new() { [ELanguageType.ZH_CN] = "等级 {0}", [ELanguageType.EN] = "Level {0}" },
    };

    public static ELanguageType Current { get; set; } = ELanguageType.ZH_CN;

    public static string SGetCurLanguageStr(int lid) => SGetLanguageStr(lid, Current);

    /// <summary>
    /// With id 2, English and the argument 50 this gives "Gold 50"; an unknown id formats an empty
    /// string and stays empty.
    /// </summary>
    public static string SGetCurLanguageStrWithPms(int lid, object[] pms) => string.Format(SGetCurLanguageStr(lid), pms);

    public static string SGetLanguageStr(int lid, ELanguageType? eType)
    {
        if (!Texts.TryGetValue(lid, out var byLanguage)) return string.Empty;
        var language = eType is null or ELanguageType.NotSet ? Current : eType.Value;
        // A known id without this language falls back to one of its other texts rather than to an
        // empty string.
        return byLanguage.TryGetValue(language, out var text) ? text : byLanguage.Values.First();
    }

    public static int SQueryLidByLStr(string languageStr, ELanguageType? languageType)
    {
        foreach (var (lid, byLanguage) in Texts)
        {
            // Without a definite language, a match in any language counts.
            if (languageType is { } t && t != ELanguageType.NotSet)
            {
                if (byLanguage.TryGetValue(t, out var text) && text == languageStr) return lid;
            }
            else if (byLanguage.ContainsValue(languageStr))
            {
                return lid;
            }
        }
        return LanguageManagerEntry.CInvalidLId;
    }
}
