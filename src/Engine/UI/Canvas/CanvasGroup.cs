namespace Engine.UI;

/// <summary>
/// Settings for every graphic and control below this object: alpha (multiplied down the tree),
/// whether they take pointer hits and whether controls are interactable. With
/// <see cref="IgnoreParentGroups"/> the groups above this one no longer apply.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    public float Alpha { get => _alpha; set => _alpha = MathUtil.Clamp01(value); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined settings that apply to <paramref name="so"/> (its own groups included).</summary>
    internal static (float Alpha, bool Blocks, bool Interactable) Resolve(SceneObject so)
    {
        float alpha = 1f;
        bool blocks = true, interactable = true;
        for (Transform? t = so.Transform; t != null; t = t.Parent)
        {
            bool stop = false;
            foreach (var c in t.SceneObject.AllComponents)
            {
                if (c is not CanvasGroup g || !g.IsAlive || !g.Enabled) continue;
                alpha *= g._alpha;
                blocks &= g.BlocksRaycasts;
                interactable &= g.Interactable;
                stop |= g.IgnoreParentGroups;
            }
            if (stop) break;
        }
        return (alpha, blocks, interactable);
    }
}
