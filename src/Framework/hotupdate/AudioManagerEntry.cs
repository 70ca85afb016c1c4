/*
 * Starts and stops game audio by reflection, so the framework needs no compile-time reference to
 * the game assembly. Each public wrapper packs its arguments and hands them to TryCall, which
 * finds the method through GetAssembly, caches it and invokes it. When the method is not found,
 * the wrapper returns a completed task instead, holding false where a bool is expected. The static
 * caches last until Reset.
 */
using System.Reflection;
using Engine;

namespace FrameWork;

/// <summary>Calls the game's audio manager ("Manager.AudioManager") by name, caching each method once found.</summary>
public static class AudioManagerEntry
{
    public const string CStrType = "Manager.AudioManager";

    private static Assembly? _assembly;
    private static Dictionary<string, MethodInfo>? _dicMemberName2Info;

    /// <summary>
    /// A null result is not kept as an answer: the next call asks GameManager again, so calls made
    /// before the game assembly exists do not block later ones.
    /// </summary>
    public static Assembly? GetAssembly()
    {
        if (_assembly != null) return _assembly;
        _assembly = GameManager.HasInstance() ? GameManager.instance?.GetAssembly() : null;
        return _assembly;
    }

    public static Task<bool> STryPlayUIBgm(string uiName) =>
        TryCall("STryPlayUIBgm", new object?[] { uiName }, out var result) ? (Task<bool>)result! : Task.FromResult(false);

    public static Task<bool> STryStopUIBgm(string uiName) =>
        TryCall("STryStopUIBgm", new object?[] { uiName }, out var result) ? (Task<bool>)result! : Task.FromResult(false);

    public static Task SPlayAudioByFuncName(string funcName, CancellationToken? ct = null) =>
        TryCall("SPlayAudioByFuncName", new object?[] { funcName, ct }, out var result) ? (Task)result! : Task.CompletedTask;

    /// <summary>
    /// Invoke does not fill in optional parameters, so ct and tfRoot take their place in the array
    /// even when null.
    /// </summary>
    public static Task SPlayAudioByConfig(int configId, CancellationToken? ct = null, Transform? tfRoot = null) =>
        TryCall("SPlayAudioByConfig", new object?[] { configId, ct, tfRoot }, out var result) ? (Task)result! : Task.CompletedTask;

    /// <summary>Calls the game method; false when it cannot be found (logged, and looked up again next time).</summary>
    private static bool TryCall(string name, object?[] args, out object? result)
    {
        _dicMemberName2Info ??= new Dictionary<string, MethodInfo>();
        if (!_dicMemberName2Info.TryGetValue(name, out var method))
        {
            method = GetAssembly()?.GetType(CStrType)?.GetMethod(name, BindingFlags.Public | BindingFlags.Static);
            if (method == null)
            {
                Log.Error("Get " + CStrType + " -> " + name + " failed");
                result = null;
                return false;
            }
            _dicMemberName2Info[name] = method;
        }
        // DoNotWrapExceptions lets an exception from the game method reach the caller as itself,
        // not inside a TargetInvocationException.
        result = method.Invoke(null, BindingFlags.DoNotWrapExceptions, null, args, null);
        return true;
    }

    /// <summary>
    /// Both go together, because a cached MethodInfo belongs to the assembly it was found in.
    /// </summary>
    internal static void Reset()
    {
        _assembly = null;
        _dicMemberName2Info = null;
    }
}
