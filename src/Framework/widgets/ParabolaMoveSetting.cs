using System.Numerics;
using Platform.Tweening;

namespace FrameWork;

/// <summary>Tuning of a parabolic move; what the values mean is up to the game.</summary>
[Serializable]
public struct ParabolaMoveSetting
{
    public float duration;
    public float height;
    public Ease easeType;
    public Vector3 heightDir;

    public static ParabolaMoveSetting Default() => new()
    {
        duration = -1f,
        height = 1f,
        easeType = Ease.InOutQuad,
        heightDir = new Vector3(1f, 0f, 0f),
    };
}
