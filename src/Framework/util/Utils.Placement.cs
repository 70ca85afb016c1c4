/*
 * Reads and writes the position, rotation and scale of scene nodes, in world space or relative to
 * the parent. Each call acts at once on the node's transform and keeps no state here. Overloads
 * differ in how they treat a missing target: those that go through Required throw on a null or
 * destroyed object, while those that test Alive leave it alone or answer zero. Check which
 * overload a call binds to before changing an argument's type, since that can turn an exception
 * into a silent no-op.
 */
using System.Numerics;
using Engine;

namespace FrameWork;

public static partial class Utils
{
    public static void LookAt(Transform? transform, float x, float y, float z)
    {
        if (!transform.Alive()) return;
        var d = new Vector3(x, y, z) - transform!.Position;
        // Below a distance of about 0.000001 the difference gives no usable direction, so the node
        // keeps its rotation.
        if (d.LengthSquared() < 1e-12f) return;
        transform.Rotation = MathUtil.LookRotation(d);
    }

    public static void LookAt(Component? component, float x, float y, float z)
    {
        if (component.Alive()) LookAt(component!.Transform, x, y, z);
    }

    public static void SetScale(Transform transform, float scale) => Required(transform).LocalScale = new Vector3(scale);

    public static void SetScale(Transform transform, float sx, float sy, float sz) => Required(transform).LocalScale = new Vector3(sx, sy, sz);

    // The one- and two-coordinate setters zero z, as the game modules expect.
    public static void SetLocalPosition(Transform transform, float x) => Required(transform).LocalPosition = new Vector3(x, transform.LocalPosition.Y, 0f);

    /// <summary>
    /// Writes z as 0 whatever it was; use the three-coordinate overload to keep a depth.
    /// </summary>
    public static void SetLocalPosition(Transform transform, float x, float y) => Required(transform).LocalPosition = new Vector3(x, y, 0f);

    public static void SetLocalPosition(Transform transform, float x, float y, float z) => Required(transform).LocalPosition = new Vector3(x, y, z);

    public static void SetLocalPosition(SceneObject? obj, float x, float y, float z)
    {
        if (obj.Alive()) obj!.Transform.LocalPosition = new Vector3(x, y, z);
    }

    public static void SetLocalPosition(Component? component, float x, float y, float z)
    {
        if (component.Alive()) component!.Transform.LocalPosition = new Vector3(x, y, z);
    }

    /// <summary>
    /// Y is read back from the current world position: a node at (5, 2, 7) given x = 1 ends at (1,
    /// 2, 0).
    /// </summary>
    public static void SetPosition(Transform transform, float x) => Required(transform).Position = new Vector3(x, transform.Position.Y, 0f);

    public static void SetPosition(Transform transform, float x, float y) => Required(transform).Position = new Vector3(x, y, 0f);

    public static void SetPosition(Transform transform, float x, float y, float z) => Required(transform).Position = new Vector3(x, y, z);

    public static void SetPosition(SceneObject? obj, float x, float y, float z)
    {
        if (obj.Alive()) obj!.Transform.Position = new Vector3(x, y, z);
    }

    public static void SetPosition(Component? component, float x, float y, float z)
    {
        if (component.Alive()) component!.Transform.Position = new Vector3(x, y, z);
    }

    /// <summary>
    /// Zero also stands for a null or destroyed object, so a caller can't tell that from an object
    /// at the origin.
    /// </summary>
    public static Vector3 GetPosition(SceneObject? obj) => obj.Alive() ? obj!.Transform.Position : Vector3.Zero;

    public static Vector3 GetPosition(Transform transform) => Required(transform).Position;

    public static Vector3 GetPosition(Component? component) => component.Alive() ? component!.Transform.Position : Vector3.Zero;

    /// <summary>
    /// Unlike the overload that returns a vector, this one throws for a null or destroyed object.
    /// </summary>
    public static void GetPosition(SceneObject obj, out float x, out float y, out float z)
    {
        var p = Required(obj).Transform.Position;
        (x, y, z) = (p.X, p.Y, p.Z);
    }

    public static Vector3 GetLocalPosition(SceneObject? obj) => obj.Alive() ? obj!.Transform.LocalPosition : Vector3.Zero;

    public static Vector3 GetLocalPosition(Transform transform) => Required(transform).LocalPosition;

    public static Vector3 GetLocalPosition(Component? component) => component.Alive() ? component!.Transform.LocalPosition : Vector3.Zero;

    /// <summary>
    /// The angles are in degrees, relative to the parent, and replace the current rotation.
    /// </summary>
    public static void SetLocalRotation(Transform transform, float x, float y, float z) => Required(transform).LocalEulerAngles = new Vector3(x, y, z);

    public static void SetLocalRotation(SceneObject? obj, float x, float y, float z)
    {
        if (obj.Alive()) obj!.Transform.LocalEulerAngles = new Vector3(x, y, z);
    }

    public static void SetLocalRotation(Component? component, float x, float y, float z)
    {
        if (component.Alive()) component!.Transform.LocalEulerAngles = new Vector3(x, y, z);
    }

    public static void SetRotation(Component? component, Quaternion rotation)
    {
        if (component.Alive()) component!.Transform.Rotation = rotation;
    }

    /// <summary>Local rotation as Euler angles, each in 0 to 360.</summary>
    public static Vector3 GetLocalRotation(SceneObject? obj) => obj.Alive() ? obj!.Transform.LocalEulerAngles : Vector3.Zero;

    public static Vector3 GetLocalRotation(Transform transform) => Required(transform).LocalEulerAngles;

    public static Vector3 GetLocalRotation(Component? component) => component.Alive() ? component!.Transform.LocalEulerAngles : Vector3.Zero;

    /// <summary>Turns the node by the angle about its own up axis, from where it points now.</summary>
    public static void SetRotateAngle(Transform transform, float angle)
    {
        var t = Required(transform);
        // Concatenate applies its first argument first, so the turn happens in the node's own
        // frame before its existing rotation; swapping the two would turn it about the parent's up
        // axis. Calls add up: 30 and then 30 again gives 60 degrees.
        t.LocalRotation = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathUtil.Deg2Rad), t.LocalRotation);
    }

    /// <summary>
    /// Sets the world angles outright instead of adding to them, so repeating the call changes
    /// nothing further.
    /// </summary>
    public static void EulerRotate(Transform transform, float x, float y, float z) => Required(transform).EulerAngles = new Vector3(x, y, z);

    /// <summary>Moves towards the point by <paramref name="delta"/>, landing on it when closer than that; a negative delta moves away.</summary>
    public static void MoveTowards(Transform? transform, float x, float y, float z, float delta)
    {
        if (!transform.Alive()) return;
        var target = new Vector3(x, y, z);
        var d = target - transform!.Position;
        float length = d.Length();
        // The zero-length test comes first because a negative delta would otherwise reach the
        // division by length and yield NaN. From 10 away, a delta of 3 leaves 7 and a delta of -3
        // leaves 13; from 2 away, a delta of 3 lands on the point.
        if (length == 0f || (delta >= 0f && length <= delta)) transform.Position = target;
        else transform.Position += d / length * delta;
    }

    /// <summary>
    /// Measured between world positions, so differing parents don't matter; either node being null
    /// or destroyed throws.
    /// </summary>
    public static float GetDistance(Transform a, Transform b) => Vector3.Distance(Required(a).Position, Required(b).Position);
}
