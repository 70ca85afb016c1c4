/*
 * Small windows and nodes that UI tests load, show and pump. A static uiName lets a test register
 * a template before an instance exists, and name returns the same text so that both sides agree.
 * The variants differ mainly in a setting or base class, and some of them record or expose
 * lifecycle calls.
 */
using FrameWork;

namespace Framework.Tests.UI;

internal sealed class PlainWindow : UIBase
{
    public static string uiName = "PlainWindow";
    public override string name => uiName;
    public readonly List<string> Hooks = new();
    public int Updates;
    /// <summary>
    /// The base hook runs first and the entry is added after it, so the list holds the order in
    /// which the lifecycle calls finished.
    /// </summary>
    protected override void Awake() { base.Awake(); Hooks.Add("awake"); }
    protected override void Start() { base.Start(); Hooks.Add("start"); }
    protected override void OnEnable() { base.OnEnable(); Hooks.Add("enable"); }
    protected override void OnDisable() { base.OnDisable(); Hooks.Add("disable"); }
    /// <summary>
    /// Counts calls without running the base Update.
    /// </summary>
    public override void Update() => Updates++;

    /// <summary>Runs the disable hook once more, as a second disabling without an enable between would.</summary>
    public void DisableAgain() => OnDisable();
}

internal sealed class OtherWindow : UIBase
{
    public static string uiName = "OtherWindow";
    public override string name => uiName;
}

internal sealed class ModalA : UIBase
{
    public static string uiName = "ModalA";
    public override string name => uiName;
    public ModalA() => enablePresetMaskColor = true;
}

internal sealed class ModalB : UIBase
{
    public static string uiName = "ModalB";
    public override string name => uiName;
    public ModalB() => enablePresetMaskColor = true;
}

internal sealed class QuietWindow : UIBase
{
    public static string uiName = "QuietWindow";
    public override string name => uiName;
    protected override bool playOpenAnimForFirstLoad => false;
}

/// <summary>
/// Gives its name only through an instance, with no static uiName to read beforehand.
/// </summary>
internal sealed class NoNameWindow : UIBase
{
    public override string name => "NoName";
}

internal sealed class MissingWindow : UIBase
{
    public static string uiName = "MissingWindow";
    public override string name => uiName;
}

/// <summary>
/// Derives from NodeBase directly rather than from UIBase, which puts it on the 3D side of the rule
/// against mixed trees.
/// </summary>
internal sealed class Node3D : NodeBase
{
    public static string uiName = "Node3D";
    public override string name => uiName;
}

/// <summary>A bare node for the pump: actions are bound by the test.</summary>
internal sealed class BareNode : NodeBase
{
    public override string name => "BareNode";
    public int Updates;
    public override void Update() => Updates++;
    /// <summary>
    /// Forwards inherited members, so a test can set bits and run either pump by hand.
    /// </summary>
    public void Dirty(IntegerBit bit) => SetDirty(bit);
    public bool Pending(IntegerBit bit) => HasDirty(bit);
    public bool LatePending(IntegerBit bit) => HasLateDirty(bit);
    public void Pump() => InternalUpdate();
    public void LatePump() => LateInternalUpdate();
    public void CallOnDisable() => OnDisable();
    public void CallOnEnable() => OnEnable();
}
