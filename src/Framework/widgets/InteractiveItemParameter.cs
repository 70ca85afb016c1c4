using Engine;
using FrameWork.Components;

namespace FrameWork;

/// <summary>Makes its settings asset reachable from anywhere; the last one created wins.</summary>
public sealed class InteractiveItemParameter : Script
{
    public static InteractiveItemParameter? instance;

    public InteractiveItemParameterSo? setting;

    protected override void OnCreate() => instance = this;
}
