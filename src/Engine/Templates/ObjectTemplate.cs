namespace Engine;

/// <summary>
/// An object template: a detached prototype tree (built under <see cref="SceneObject.BuildDetached"/>)
/// that <see cref="Instantiate"/> deep-copies into a scene. The prototype runs no hooks and belongs
/// to no scene; changing a copy never touches it.
/// </summary>
public sealed class ObjectTemplate : Asset
{
    public ObjectTemplate(SceneObject root, string name = "")
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!root.IsPrototype || root.Transform.Parent != null)
            throw new ArgumentException("a template holds a detached root object (built under SceneObject.BuildDetached)", nameof(root));
        Root = root;
        Name = string.IsNullOrEmpty(name) ? root.Name : name;
    }

    /// <summary>The prototype tree; read it, or instantiate it, but do not change it while copies are wanted as they were.</summary>
    public SceneObject Root { get; private set; }

    /// <summary>A live deep copy of the template (see <see cref="EngineObject.Instantiate{T}"/>).</summary>
    public SceneObject Instantiate(Transform? parent = null, bool worldPositionStays = false)
    {
        if (!IsAlive) throw new InvalidOperationException($"template {Name} has been destroyed");
        return EngineObject.Instantiate(Root, parent, worldPositionStays);
    }

    /// <summary>Reads a template from JSON; throws <see cref="TemplateFormatException"/> on a malformed file.</summary>
    public static ObjectTemplate Parse(string json, string name = "", IAssetResolver? resolver = null)
    {
        var root = TemplateReader.ReadTemplate(json, name, resolver);
        return new ObjectTemplate(root, name);
    }

    /// <summary>The template as JSON (what <see cref="Parse"/> reads back).</summary>
    public string ToJson() => TemplateJson.Write(Root);

    protected internal override Asset CloneAsset()
    {
        var copy = (ObjectTemplate)base.CloneAsset();
        copy.Root = Prototypes.DetachedCopy(Root);
        return copy;
    }

    protected override void OnReleased() => DestroyImmediate(Root);
}
