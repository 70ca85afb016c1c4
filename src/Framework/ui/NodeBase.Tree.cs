/*
 * Keeps the links between nodes, the place of their scene objects, and lookups below a node. The
 * node tree and the scene hierarchy are separate: SetParent changes the first, and touches the
 * second only when keepTransformParent is false. A child is driven by its parent's pumps and is
 * taken from the window manager; a UI node that loses its parent through SetParent goes back to
 * the manager. Parent transform and placement set before the scene object exists are stored, and
 * OnInit applies them.
 */
using System.Numerics;
using Engine;

namespace FrameWork;

public abstract partial class NodeBase
{
    // ---- tree ----

    public void AddChild(NodeBase child)
    {
        if (isUi != child.isUi)
            throw new InvalidOperationException(string.Format("{0}不能添加{1}作为child,3D和2D Node不能相互添加父类", this, child));
        if (children.Contains(child))
        {
            Log.Error(string.Format("child {0} already exist", child.name));
            return;
        }
        children.Add(child);
        // The parent's pumps drive the child from here on.
        UIManager.instance.UnManageNode(child);
        child._parent = this;
        child.SetDirtyBase(IntegerBit.Depth);
    }

    public void RemoveChild(NodeBase child, bool destroy = false)
    {
        if (!children.Contains(child))
        {
            Log.Warning(string.Format("non exist child with name {0} ", child.name));
            return;
        }
        children.Remove(child);
        // The child may already point to another parent, and that link must stay.
        if (child._parent == this) child._parent = null;
        if (destroy) child.Destroy();
    }

    public void RemoveAllChild(bool destroy = false)
    {
        if (destroy)
        {
            // Indexed with a live Count because destroy hooks may change the list, which would
            // make a foreach throw.
            for (int i = 0; i < children.Count; i++) children[i]?.Destroy();
        }
        else
        {
            foreach (var child in children)
                if (child != null && child._parent == this) child._parent = null;
        }
        children.Clear();
    }

    public void SetParent(NodeBase? parent, bool keepTransformParent = true, bool worldPositionStay = true)
    {
        // A UI node without a parent that is given null also ends here, so it is neither managed
        // nor moved.
        if (parent == _parent) return;
        // Checked before the old parent is left, so a refused call changes nothing.
        if (parent != null && parent.isUi != isUi)
            throw new InvalidOperationException(string.Format("{0}不能设置{1}作为Parent,3D和2D Node不能相互添加父类", this, parent));
        _parent?.RemoveChild(this, false);
        if (parent != null)
        {
            parent.AddChild(this);
            UIManager.instance.UnManageNode(this);
            if (!keepTransformParent && parent._gameObject != null) SetTransformParent(parent.transform, worldPositionStay, false);
        }
        else if (isUi)
        {
            UIManager.instance.ManageNode(this, false);
            if (!keepTransformParent) SetTransformParent(UIManager.instance.uiRoot, worldPositionStay, false);
        }
        _parent = parent;
        if (isUi) SetDirtyBase(IntegerBit.Depth);
    }

    /// <summary>Where the scene object hangs; applied now when it exists, else when it is made.</summary>
    public void SetTransformParent(Transform? parent, bool worldPositionStay = false, bool checkCanvas = true)
    {
        _parentTransform = parent;
        // The stored parent is applied by OnInit once the object exists.
        if (_gameObject == null) return;
        if (isUi && _parentTransform == null) _parentTransform = UIManager.instance.uiRoot;
        var t = _gameObject.Transform;
        // Already in place: local scale and position are kept, not reset.
        if (_parentTransform == t.Parent) return;
        t.SetParent(_parentTransform, worldPositionStay);
        if (!worldPositionStay)
        {
            t.LocalScale = Vector3.One;
            t.LocalPosition = Vector3.Zero;
        }
    }

    // ---- lookups ----

    public Transform? GetChild(string childName, bool showError = true)
    {
        var found = _gameObject?.Transform.Find(childName);
        if (found == null && showError) Log.Error(string.Format("UIBase.GetChild fail; name:{0}", childName));
        return found;
    }

    public SceneObject? GetChildObject(string childName, bool showError = true) => GetChild(childName, showError)?.SceneObject;

    public T? GetComponent<T>(string? path = null) where T : class
    {
        if (_gameObject == null) return null;
        // Without a path the search includes the objects below; with a path only the object found
        // there is asked.
        if (string.IsNullOrEmpty(path)) return _gameObject.GetComponentInChildren<T>();
        return _gameObject.Transform.Find(path)?.SceneObject.GetComponent<T>();
    }

    public T? GetComponent<T>(string? path, out T? val) where T : class
    {
        val = GetComponent<T>(path);
        return val;
    }

    // ---- placement ----

    public void SetPosition(Vector3 position)
    {
        if (_gameObject != null)
        {
            _gameObject.Transform.Position = position;
            return;
        }
        // One slot serves world and local positions, so the last call before the load wins and
        // _delayPosIsLocal tells how to apply it.
        _delayedLocalPos = position;
        _delayPosIsLocal = false;
    }

    public void SetLocalPosition(Vector3 pos)
    {
        if (_gameObject != null)
        {
            _gameObject.Transform.LocalPosition = pos;
            return;
        }
        _delayedLocalPos = pos;
        _delayPosIsLocal = true;
    }

    public void SetLocalPosition(float x, float y, float z) => SetLocalPosition(new Vector3(x, y, z));

    /// <summary>
    /// Takes Euler angles; the conversion happens when the object exists, at once or in OnInit.
    /// </summary>
    public void SetLocalRotation(Vector3 rotation)
    {
        if (_gameObject != null)
        {
            _gameObject.Transform.LocalRotation = MathUtil.FromEuler(rotation);
            return;
        }
        _delayedLocalRotation = rotation;
    }

    public void SetLocalRotation(float x, float y, float z) => SetLocalRotation(new Vector3(x, y, z));

    /// <summary>
    /// Reads the stored placement without using it up; both values are null once OnInit has applied
    /// them.
    /// </summary>
    internal (Vector3? position, bool local, Vector3? rotation) DeferredPlacement => (_delayedLocalPos, _delayPosIsLocal, _delayedLocalRotation);
}
