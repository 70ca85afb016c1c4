/*
 * Passes each call straight on to the engine's Prefs with the same key and value, keeping no state
 * or cache of its own.
 */
using Engine;

namespace FrameWork;

/// <summary>Framework code's one access path to the saved preferences. Setters do not save.</summary>
public static class PlayerPreferUtil
{
    public static void SetInt(string key, int value) => Prefs.SetInt(key, value);
    public static int GetInt(string key, int defaultValue) => Prefs.GetInt(key, defaultValue);
    /// <summary>
    /// A result of 0 may be this default or a stored 0; HasKey tells them apart.
    /// </summary>
    public static int GetInt(string key) => Prefs.GetInt(key, 0);
    public static void SetFloat(string key, float value) => Prefs.SetFloat(key, value);
    public static float GetFloat(string key, float defaultValue) => Prefs.GetFloat(key, defaultValue);
    public static float GetFloat(string key) => Prefs.GetFloat(key, 0f);
    public static void SetString(string key, string value) => Prefs.SetString(key, value);
    public static string GetString(string key, string defaultValue) => Prefs.GetString(key, defaultValue);
    public static string GetString(string key) => Prefs.GetString(key, string.Empty);
    public static bool HasKey(string key) => Prefs.HasKey(key);
    public static void DeleteKey(string key) => Prefs.DeleteKey(key);
    public static void DeleteAll() => Prefs.DeleteAll();
    /// <summary>
    /// No setter or delete here calls this, so one call can follow a whole batch of changes.
    /// </summary>
    public static void Save() => Prefs.Save();
}
