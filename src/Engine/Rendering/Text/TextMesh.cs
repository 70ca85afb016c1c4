namespace Engine.Rendering;

/// <summary>
/// Text placed in the scene (not on a canvas). Before a frame renders, a text whose mesh changed
/// (new text, just enabled, or a different set of sub-meshes) raises <see cref="OnPreRenderText"/>
/// once with what it is made of, so order and queue helpers can follow its meshes.
/// Cameras draw it with the UI's glyph font, facing the screen: its <see cref="Anchor"/> point sits
/// where its position projects, a line is <see cref="FontSize"/> x <see cref="CharacterSize"/> world
/// units high (times the object's scale), and it sorts among the scene renderers by the renderer on
/// its object (the one sorting offsets set), on the default layer at order 0 without one.
/// </summary>
public sealed class TextMesh : Behaviour
{
    /// <summary>The render queue of a text whose font has no material.</summary>
    public const int DefaultRenderQueue = 3000;

    private static readonly LiveSet<TextMesh> Registered = new();

    private string _text = string.Empty;
    [Transient] private bool _meshDirty = true;
    [Transient] private int _reportedSubMeshes = -1;

    public float FontSize = 36f;
    public Color Color = Color.White;

    /// <summary>World units per point of <see cref="FontSize"/>.</summary>
    public float CharacterSize = 0.025f;

    /// <summary>Which point of the text's box lies on the object's position.</summary>
    public UI.TextAnchor Anchor = UI.TextAnchor.MiddleCenter;

    /// <summary>The font's material, shared by every text of that font.</summary>
    public Material? FontSharedMaterial;

    /// <summary>Raised at the render phase, before the frame is drawn, whenever the mesh was rebuilt.</summary>
    public event Action<TextMeshInfo>? OnPreRenderText;

    public string Text
    {
        get => _text;
        set
        {
            value ??= string.Empty;
            if (value == _text) return;
            _text = value;
            _meshDirty = true;
        }
    }

    /// <summary>The live sub-meshes below this text, in hierarchy order.</summary>
    public TextMeshSubMesh[] SubMeshes => IsAlive ? SceneObject.GetComponentsInChildren<TextMeshSubMesh>() : Array.Empty<TextMeshSubMesh>();

    internal override void OnHierarchyStateChanged()
    {
        if (Registered.Update(this, IsActiveAndEnabled && SceneObject.IsLive)) _meshDirty = true;
    }

    private protected override void OnDetached() => Registered.Remove(this);

    internal static void ResetRegistry() => Registered.Clear();

    /// <summary>Texts that draw now: shown, with some text, on live objects.</summary>
    internal static void CollectShown(List<TextMesh> into)
    {
        foreach (var t in Registered)
            if (t.IsActiveAndEnabled && t.SceneObject.IsLive && t._text.Length > 0) into.Add(t);
    }

    /// <summary>Raises the pre-render event of every shown text whose mesh changed since its last report.</summary>
    internal static void PrepareAll()
    {
        if (Registered.Count == 0) return;
        foreach (var text in Registered.ToArray())
        {
            if (!text.IsActiveAndEnabled) continue;
            var subMeshes = text.SubMeshes;
            if (!text._meshDirty && subMeshes.Length == text._reportedSubMeshes) continue;
            text._meshDirty = false;
            text._reportedSubMeshes = subMeshes.Length;
            try
            {
                text.OnPreRenderText?.Invoke(new TextMeshInfo(text, subMeshes));
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
