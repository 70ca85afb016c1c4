using System.Reflection;
using Engine;

namespace FrameWork;

/// <summary>
/// Calls the game's language manager ("Manager.LanguageManager") by name through callbacks bound once
/// per method, so that each call after the first is a direct call.
/// </summary>
public static class LanguageManagerEntry
{
    public const string CStrType = "Manager.LanguageManager";
    public const int CInvalidLId = -1;

    private static Assembly? _assembly;
    private static Dictionary<string, MethodInfo>? _dicMemberName2Info;
    private static Dictionary<string, Delegate>? _dicMemberName2DDelegate;

    /// <summary>Counts method lookups by name; a cached call makes none.</summary>
    internal static int lookupCount;

    public static Assembly? GetAssembly()
    {
        if (_assembly != null) return _assembly;
        _assembly = GameManager.HasInstance() ? GameManager.instance?.GetAssembly() : null;
        return _assembly;
    }

    public static string? SGetCurLanguageStr(int lid) =>
        GetDelegate<Func<int, string?>>("SGetCurLanguageStr") is { } call ? call(lid) : null;

    public static string? SGetCurLanguageStrWithPms(int lid, object[] pms) =>
        GetDelegate<Func<int, object[], string?>>("SGetCurLanguageStrWithPms") is { } call ? call(lid, pms) : null;

    public static string? SGetLanguageStr(int lid, ELanguageType? eType) =>
        GetDelegate<Func<int, ELanguageType?, string?>>("SGetLanguageStr") is { } call ? call(lid, eType) : null;

    public static int SQueryLidByLStr(string languageStr, ELanguageType? languageType) =>
        GetDelegate<Func<string, ELanguageType?, int>>("SQueryLidByLStr") is { } call ? call(languageStr, languageType) : CInvalidLId;

    /// <summary>The callback bound to the game method of that name, or null when it cannot be found (logged).</summary>
    private static T? GetDelegate<T>(string memberName) where T : Delegate
    {
        _dicMemberName2Info ??= new Dictionary<string, MethodInfo>();
        _dicMemberName2DDelegate ??= new Dictionary<string, Delegate>();
        if (!_dicMemberName2Info.ContainsKey(memberName))
        {
            lookupCount++;
            var method = GetAssembly()?.GetType(CStrType)?.GetMethod(memberName, BindingFlags.Public | BindingFlags.Static);
            if (method == null)
            {
                Log.Error("Get " + CStrType + " -> " + memberName + " failed");
                return null;
            }
            // Bind first: a method whose signature does not fit throws here and stays uncached.
            var callback = method.CreateDelegate<T>();
            _dicMemberName2Info[memberName] = method;
            _dicMemberName2DDelegate[memberName] = callback;
        }
        return _dicMemberName2DDelegate.TryGetValue(memberName, out var bound) ? bound as T : null;
    }

    internal static void Reset()
    {
        _assembly = null;
        _dicMemberName2Info = null;
        _dicMemberName2DDelegate = null;
        lookupCount = 0;
    }
}
