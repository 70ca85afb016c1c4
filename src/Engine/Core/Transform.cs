/*
 * Keeps the parent-child tree of scene objects and works out world placement from it. Position,
 * rotation and scale are stored in local terms; world values are recomputed on every read by
 * walking up the parents, and the world setters convert back into the parent's space. A link is
 * held twice, in the child's _parent and the parent's ChildList, while a root is listed by its
 * scene instead. SetParent checks the move and reports it to World; ReplaceWith,
 * DetachFromParentForDestroy and SetParentRaw edit the links without those reports. Relinking
 * bumps SceneGraph, but moving, rotating or scaling does not.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Position, rotation and scale of a scene object in a parent-child tree.
/// Conventions: Y is up, X right, Z forward (left-handed); Euler angles are degrees applied
/// Z first, then X, then Y. Matrices use row vectors (v * M), so local-to-world is local * parent.
/// </summary>
public class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> ChildList = new();

    public Transform? Parent
    {
        get => _parent;
        // Assigning keeps the world placement, so the local values are recomputed.
        set => SetParent(value, true);
    }

    /// <summary>
    /// This is the live list, not a copy: reparenting or reordering a child inside a foreach over
    /// it makes the enumeration throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => ChildList;

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index) => ChildList[index];

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    /// <summary>The stored local position (rect transforms derive theirs from anchors).</summary>
    internal Vector3 StoredLocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => _localRotation = MathUtil.NormalizeOrIdentity(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => _localRotation = MathUtil.FromEuler(value);
    }

    /// <summary>
    /// Scale comes first, then rotation, then translation, as row vectors need. It reads the
    /// virtual LocalPosition, so a rect transform contributes its anchor-derived position.
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    public Matrix4x4 LocalToWorld => _parent == null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;

    /// <summary>
    /// A matrix that cannot be inverted, such as one with a zero scale on an axis, gives identity,
    /// so world points then pass through unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 Position
    {
        get => _parent == null ? LocalPosition : Vector3.Transform(LocalPosition, _parent.LocalToWorld);
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Concatenate(_localRotation, _parent.Rotation);
        // World rotation is local followed by parent, so following the wanted world rotation with
        // the parent's inverse leaves the local part.
        set => LocalRotation = _parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(_parent.Rotation));
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>World scale, ignoring skew.</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _localScale * _parent.LossyScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    /// <summary>
    /// Uses rotation alone, so length is kept. TransformVector goes through the matrix without its
    /// translation: with a scale of 2 and no rotation, (1,0,0) stays (1,0,0) here but becomes
    /// (2,0,0) there.
    /// </summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>
    /// Reparents this transform. With <paramref name="worldPositionStays"/> the world placement is kept
    /// (local values recomputed); otherwise the local values are kept.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        // Setting the same parent again does nothing, so it does not move the transform to the end
        // of its siblings.
        if (parent == _parent) return;
        // A link to itself or a descendant would close a loop, and the walks up the parents would
        // never end.
        if (parent != null && (parent == this || parent.IsChildOf(this)))
        {
            Log.Error($"cannot parent {Name} under its own descendant {parent.Name}");
            return;
        }
        if (parent != null && parent.SceneObject.IsPrototype != SceneObject.IsPrototype)
        {
            Log.Error($"cannot parent {Name} across a template boundary");
            return;
        }
        // World values, active state and scene all depend on the ancestors, so they must be read
        // before the links change.
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;
        Scene? oldScene = SceneObject.Scene;

        SceneGraph.Changed();
        if (_parent != null) _parent.ChildList.Remove(this);
        else oldScene?.RemoveRoot(SceneObject);
        _parent = parent;
        if (parent != null)
        {
            parent.ChildList.Add(this);
            SceneObject.OwnScene = null;
        }
        else if (!SceneObject.IsPrototype)
        {
            // An object leaving its parent becomes a root of the scene it was already in, with the
            // active scene as fallback. Prototypes skip this and stay outside all scenes.
            SceneManager.AddRoot(SceneObject, oldScene ?? SceneManager.ActiveScene);
        }

        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            // Dividing by the new parent's world scale keeps the total: world scale 6 under a
            // parent of 2 stores 3, and 3 * 2 gives 6 again.
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        OnParentChanged();
        bool nowActive = SceneObject.ActiveInHierarchy;
        // Runs after links and local values are final, so hooks see the finished state. A live
        // object gets one report: the active change if its state flipped, otherwise the plain
        // hierarchy change.
        if (wasActive != nowActive && SceneObject.IsLive) World.OnActiveChanged(SceneObject, nowActive);
        else if (SceneObject.IsLive) World.NotifyHierarchyChanged(SceneObject);
    }

    /// <summary>
    /// A zero parent scale has no inverse, so the world value is stored as it is instead of
    /// infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0f ? a : a / b;

    /// <summary>Called after the parent changed (rect transforms keep their anchored values).</summary>
    internal virtual void OnParentChanged() { }

    /// <summary>
    /// Counts the transform as a child of itself, since the walk starts at this.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent.ChildList.IndexOf(this);
        return SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null)
        {
            SceneObject.Scene?.SetRootIndex(SceneObject, index);
            return;
        }
        var list = _parent.ChildList;
        SceneGraph.Changed();
        list.Remove(this);
        // The index is clamped after the removal, so it is the final position: moving A to 2 in A,
        // B, C leaves B, C, then gives B, C, A. SetAsLastSibling relies on the clamp.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        if (SceneObject.IsLive) World.NotifyHierarchyChanged(SceneObject);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Finds a descendant by a slash path of child names ("A/B"); inactive children are included, destroyed ones skipped.</summary>
    public Transform? Find(string path)
    {
        Transform? current = this;
        // Empty parts are dropped, so "A//B" equals "A/B" and an empty path returns this
        // transform.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current!.ChildList)
            {
                // The first match is final: with two children named A, the second is not tried
                // when the first lacks the rest of the path.
                if (child.SceneObject.IsAlive && child.SceneObject.Name == part) { next = child; break; }
            }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>The slash path from the root to this transform.</summary>
    public string GetPath()
    {
        var names = new List<string>();
        for (Transform? t = this; t != null; t = t._parent) names.Add(t.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>Replaces this transform by another kind (plain to rect), keeping the tree and local values.</summary>
    internal void ReplaceWith(Transform replacement)
    {
        var so = SceneObject;
        SceneGraph.Changed();
        replacement.SceneObject = so;
        replacement._localPosition = _localPosition;
        replacement._localRotation = _localRotation;
        replacement._localScale = _localScale;
        replacement._parent = _parent;
        // Takes over the same slot in the parent's list, so the sibling order holds.
        if (_parent != null) _parent.ChildList[_parent.ChildList.IndexOf(this)] = replacement;
        foreach (var child in ChildList)
        {
            child._parent = replacement;
            replacement.ChildList.Add(child);
        }
        ChildList.Clear();
        so.Components[so.Components.IndexOf(this)] = replacement;
        so.Transform = replacement;
        // Marks only the old transform as gone; the object lives on with the replacement, which
        // now holds the old one's place in Components.
        MarkedDestroyed = true;
    }

    /// <summary>
    /// Unlinks without adding the object to a scene's roots or calling World. Does nothing on a
    /// root.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        if (_parent != null)
        {
            _parent.ChildList.Remove(this);
            _parent = null;
            SceneGraph.Changed();
        }
    }

    /// <summary>
    /// Links without checks, reports or recomputed local values. It does not leave a previous
    /// parent's list, so the transform must not be in one already.
    /// </summary>
    internal void SetParentRaw(Transform? parent)
    {
        _parent = parent;
        parent?.ChildList.Add(this);
        SceneGraph.Changed();
    }
}
