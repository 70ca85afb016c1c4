using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace FrameWork;

/// <summary>Framework-wide constants and tuning values, layer masks, the multi-touch switch and MD5 helpers.</summary>
public static class Global
{
    public const bool DebugMode = false;
    public const bool ConfigDebugMode = false;
    public const string Shader_Tint_Color = "_Color";
    public const bool useCompressedPack = false;
    public const float BattleCardUnselectTime = 0.5f;
    public const float BattleCardUndragTime = 0.5f;
    public const float BattleCardDragMoveDis = 0.2f;
    public const float BattleCardDragDis = 0.05f;
    public const float BattleCardMoveDuration = 0.05f;
    public const float PressDisplayDelay = 0.3f;
    public const float DragThreshold = 1.0f;

    private const string MultiTouchKey = "enableMultiTouch";

    private static bool _enableMultiTouch = false;
    public static Vector3 effectOffset = new(0f, 0.01f, 0f);
    public static int layerUI = LayerBit("UI");
    public static int groundLayerMask = LayerBit("Background");
    public static int petLayerMask = LayerBit("Pet");
    public static int petRTLayerMask = LayerBit("PetRT");

    static Global()
    {
        _enableMultiTouch = ReadMultiTouch();
    }

    /// <summary>The saved switch: on for any positive saved value.</summary>
    internal static bool ReadMultiTouch() => PlayerPreferUtil.GetInt(MultiTouchKey, 0) > 0;

    /// <summary>Saved under "enableMultiTouch" (1 or 0) and written to storage at once.</summary>
    public static bool enableMultiTouch
    {
        get => _enableMultiTouch;
        set
        {
            _enableMultiTouch = value;
            PlayerPreferUtil.SetInt(MultiTouchKey, value ? 1 : 0);
            PlayerPreferUtil.Save();
        }
    }

    /// <summary>One-bit mask of a named layer; a missing layer (-1) maps to bit 31.</summary>
    internal static int LayerBit(string name) => 1 << (LayerNames.NameToLayer(name) & 31);

    /// <summary>MD5 digest as 32 lowercase hexadecimal characters.</summary>
    public static string Md5(byte[] data) => Convert.ToHexStringLower(MD5.HashData(data));

    public static string Md5(string input) => Md5(Encoding.UTF8.GetBytes(input));

    /// <summary>Digest of the stream's bytes from its current position to its end.</summary>
    public static string Md5(Stream stream) => Convert.ToHexStringLower(MD5.HashData(stream));

    /// <summary>Seconds to whole milliseconds, truncated toward zero.</summary>
    public static int SecondsToMs(float seconds) => (int)(seconds * 1000f);
}
