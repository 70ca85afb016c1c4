using Engine;
using Platform.Tweening;

/// <summary>Tuning values of the game modules' shake effects; the last one created is the instance.</summary>
public class ShakeParameter : Script
{
    public static ShakeParameter? instance;

    public float force = 1f;
    public float time = 0f;
    public float verticalForce = 1f;
    public int vibrato = 10;
    public int randomness = 45;
    public float strength = 1f;
    public Ease rushEaseType = Ease.Linear;
    public Ease backEaseType = Ease.Linear;
    public Ease downEaseType = Ease.Linear;
    public Ease upEaseType = Ease.Linear;
    public Ease backForceEaseType = Ease.Linear;

    protected override void OnCreate() => instance = this;
}
