/*
 * Exercises the scene helpers of the static Utils class: null and destroyed arguments, sibling
 * order, type lookup by name, hierarchy search, placement, material floats and volume settings.
 * The tests that build objects open an EngineRun first and dispose of it on leaving. Child builds
 * the small trees, LogCapture collects logged errors for comparison by text and order, and Near
 * compares directions within a tolerance. In the longer tests later asserts rest on positions left
 * by earlier steps, so the order of statements matters.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using FrameWork;
using Framework.Tests.Foundation;
using Framework.Tests.Support;

namespace Framework.Tests.Util;

public class UtilsSceneTests
{
    /// <summary>
    /// Each call puts the new object behind its earlier siblings, so the order of calls fixes the
    /// sibling order that the index and lookup tests count on.
    /// </summary>
    private static SceneObject Child(SceneObject parent, string name)
    {
        var so = new SceneObject(name);
        so.Transform.SetParent(parent.Transform, false);
        return so;
    }

    [Fact]
    public void Tolerant_helpers_accept_missing_objects_and_the_others_refuse_them()
    {
        using var run = new EngineRun();
        var dead = new SceneObject("dead");
        // Destroying leaves a non-null reference to a dead object, which is a different case from
        // the plain null held in none.
        EngineObject.Destroy(dead);
        Transform? none = null;

        Utils.SetActive((SceneObject?)null, true);
        Utils.SetActive(dead.Transform, false);
        Utils.SetParent(dead.Transform, null, true);
        Utils.SetLayer(none, 3);
        Utils.LookAt(none, 1, 2, 3);
        Utils.MoveTowards(dead.Transform, 1, 1, 1, 1);
        Utils.SetLocalPosition(dead, 1, 2, 3);
        Assert.Null(Utils.GetChild(none, 0));
        Assert.Null(Utils.GetChildGameObject(dead.Transform, 0));
        // The answer depends on the overload: a dead SceneObject reads as zero here, while its
        // Transform makes GetPosition throw below.
        Assert.Equal(Vector3.Zero, Utils.GetPosition(dead));
        Assert.Equal(Vector3.Zero, Utils.GetLocalRotation((Component?)null));

        // Assert.Throws wants the exact type, so a dead object must give ArgumentException itself
        // and a null must give its subclass ArgumentNullException.
        Assert.Throws<ArgumentException>(() => Utils.GetPosition(dead.Transform));
        Assert.Throws<ArgumentNullException>(() => Utils.SetScale(none!, 2));
        Assert.Throws<ArgumentException>(() => Utils.SetIndex(dead, 0));
        Assert.Throws<ArgumentException>(() => Utils.FindChild(dead.Transform, "a"));
        Assert.Throws<ArgumentNullException>(() => Utils.GetGameObject((SceneObject)null!, ""));
    }

    /// <summary>
    /// The object moved is b, at index 1 between a and c. -1 sends it to the front (0), -2 to the
    /// back (2), and other values are plain sibling indexes, so 1 leaves it in place.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(-2, 2)]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void Set_index_moves_to_front_back_or_an_index(int index, int expected)
    {
        using var run = new EngineRun();
        var root = new SceneObject("root");
        Child(root, "a");
        var b = Child(root, "b");
        Child(root, "c");
        Utils.SetIndex(b, index);
        Assert.Equal(expected, b.Transform.GetSiblingIndex());
    }

    /// <summary>
    /// The bare name SceneObject must still find the type in the Engine namespace. System.String
    /// resolves too, so a found type is not yet known to be a component.
    /// </summary>
    [Theory]
    [InlineData("FrameWork.Utils", typeof(Utils))]
    [InlineData("SceneObject", typeof(SceneObject))]
    [InlineData("Engine.Transform", typeof(Transform))]
    [InlineData("Engine.Rendering.SpriteRenderer", typeof(SpriteRenderer))]
    [InlineData("System.String", typeof(string))]
    public void Type_names_resolve_as_given_then_as_engine_types(string name, Type expected) =>
        Assert.Equal(expected, Utils.GetTypeByTypeName(name));

    [Fact]
    public void Unknown_and_non_component_type_names_log_and_add_nothing()
    {
        using var run = new EngineRun();
        var so = new SceneObject("host");
        using var log = new LogCapture();
        Assert.Null(Utils.AddComponent(so.Transform, "NoSuchThing"));
        // One failed call logs twice, first from the type lookup and then from AddComponent, and
        // the comparison fixes that order.
        Assert.Equal(new[] { "Error: Cannot find type NoSuchThing", "AddComponent Error: Cannot find type NoSuchThing" }, log.TextsOf(LogType.Error));
        Assert.Null(Utils.AddComponent(so.Transform, "System.String"));
        Assert.Contains("AddComponent Error: System.String is not a component type", log.TextsOf(LogType.Error));
        var added = Utils.AddComponent(so.Transform, "Engine.Rendering.SortingGroup");
        Assert.IsType<SortingGroup>(added);
        // An empty path means the object itself, whereas a path that matches no child gives null.
        Assert.Same(added, Utils.GetComponent(so, "", "SortingGroup"));
        Assert.Null(Utils.GetComponent(so, "missing", "SortingGroup"));
    }

    [Fact]
    public void Hierarchy_lookups_layers_and_placement()
    {
        using var run = new EngineRun();
        var root = new SceneObject("root");
        var a = Child(root, "a");
        // Two objects share the name target: this one at root/a/x/target and a second directly
        // under root.
        var deep = Child(Child(a, "x"), "target");
        var direct = Child(root, "target");
        // Switched off so that the lookup below also proves that inactive objects are found.
        direct.SetActive(false);
        // The direct child wins although a, with its deeper match, comes first among the siblings;
        // a plain depth-first walk would return deep. Starting from a, the search has to go down
        // through x.
        Assert.Same(direct.Transform, Utils.FindChildTransform(root.Transform, "target"));
        Assert.Same(deep.Transform, Utils.FindChildTransform(a.Transform, "target"));
        Assert.Same(root, Utils.GetGameObject(root, ""));
        Assert.Same(deep, Utils.GetGameObject(root.Transform, "a/x/target"));
        Assert.Null(Utils.GetGameObject(root, "a/nothing"));

        Utils.SetLayer(root, 7, recursively: false);
        Assert.All(new[] { root, a, deep, direct }, o => Assert.Equal(7, o.Layer));

        root.Transform.Position = new Vector3(1, 2, 3);
        // With only x given, y keeps its value and z becomes 0, so (1, 2, 3) turns into (5, 2, 0).
        // The last assert of this test reads that position again.
        Utils.SetPosition(root.Transform, 5);
        Assert.Equal(new Vector3(5, 2, 0), root.Transform.Position);
        Utils.SetLocalPosition(a.Transform, 4, 4);
        Assert.Equal(new Vector3(4, 4, 0), a.Transform.LocalPosition);

        // Angles read back in positive degrees, so -90 comes out as 270.
        Utils.SetLocalRotation(a, 0, -90, 0);
        Assert.Equal(270f, Utils.GetLocalRotation(a).Y, 3);
        // The earlier turn about Y must be gone after this call; the remainder lets a reading of
        // 360 count as 0.
        Utils.SetRotateAngle(a.Transform, 90);
        Assert.Equal(0f, Utils.GetLocalRotation(a.Transform).Y % 360f, 3);

        var mover = new SceneObject("mover").Transform;
        // The target is 5 away from the origin, so a step of 2 covers two fifths of the way: (1.2,
        // 1.6, 0). A step of 100 stops at the target instead of passing it.
        Utils.MoveTowards(mover, 3, 4, 0, 2);
        Assert.Equal(new Vector3(1.2f, 1.6f, 0), mover.Position);
        Utils.MoveTowards(mover, 3, 4, 0, 100);
        Assert.Equal(new Vector3(3, 4, 0), mover.Position);
        // A negative step moves away from the target: it lies at z 5, so z goes from 0 to -1. The
        // distance to the origin is then the root of 9 + 16 + 1.
        Utils.MoveTowards(mover, 3, 4, 5, -1);
        Assert.Equal(new Vector3(3, 4, -1), mover.Position);
        Assert.Equal(MathF.Sqrt(26f), Utils.GetDistance(mover, new SceneObject("o").Transform), 3);

        // The mover stands at (3, 4, -1), and each point looked at differs from that in one
        // coordinate, so the expected forward is a unit axis. The last one runs along Y, where a Y
        // up vector gives no sideways axis to build a rotation from.
        Utils.LookAt(mover, 3, 4, 10);
        Assert.Equal(Vector3.UnitZ, mover.Forward, new Near());
        Utils.LookAt(mover, 13, 4, -1);
        Assert.Equal(Vector3.UnitX, mover.Forward, new Near());
        Utils.LookAt(mover, 3, 14, -1);
        Assert.Equal(Vector3.UnitY, mover.Forward, new Near());

        Utils.SetParentAndResetPosition(mover, root.Transform, true);
        Assert.Same(root.Transform, mover.Parent);
        Assert.Equal(Vector3.Zero, mover.LocalPosition);
        Utils.GetPosition(root, out float px, out float py, out float pz);
        Assert.Equal((5f, 2f, 0f), (px, py, pz));
    }

    /// <summary>
    /// The search handles one list of children at a time. Under root, plain has no renderer, so its
    /// own children are searched and below is set; back in root's list, first is set and ends the
    /// search, so second keeps 0.
    /// </summary>
    [Fact]
    public void Child_material_floats_stop_at_the_first_match_of_each_list()
    {
        using var run = new EngineRun();
        var shader = new Shader("s", Array.Empty<ShaderPass>(), new[] { "_Gray" });
        MeshRenderer WithMaterial(SceneObject so)
        {
            var r = so.AddComponent<MeshRenderer>();
            // Each renderer gets its own material, so a value written to one cannot show up on
            // another through a shared object.
            r.SharedMaterial = new Material(shader);
            return r;
        }
        var root = new SceneObject("root");
        var plain = Child(root, "plain");
        var below = WithMaterial(Child(plain, "below"));
        var first = WithMaterial(Child(root, "first"));
        var second = WithMaterial(Child(root, "second"));
        Utils.SetChildMaterialFloat(root.Transform, "_Gray", 1f);
        Assert.Equal(1f, below.Material!.GetFloat("_Gray"));
        Assert.Equal(1f, first.Material!.GetFloat("_Gray"));
        Assert.Equal(0f, second.Material!.GetFloat("_Gray"));
    }

    [Fact]
    public void Volume_depth_of_field_switch_and_camera_cut_errors()
    {
        using var run = new EngineRun();
        using var log = new LogCapture();
        // Three calls fail in turn, on a null object, a missing Volume and a profile without
        // DepthOfField, and each logs one error. The fourth call succeeds and must add nothing to
        // the list compared at the end.
        Utils.SetVolumeDepth(null, true);
        var obj = new SceneObject("Post");
        Utils.SetVolumeDepth(obj, true);
        var volume = obj.AddComponent<Volume>();
        volume.Profile = new VolumeProfile();
        Utils.SetVolumeDepth(obj, true);
        var dof = volume.Profile.Add<DepthOfField>();
        Utils.SetVolumeDepth(obj, false);
        Assert.False(dof.Active);
        // The test sets up no camera, so this call ends with the missing main camera error.
        Utils.CutCamera(obj, "a", "b");
        Assert.Equal(new[] { "参数obj为空", "对象 Post Volume组件为空", "Volume组件中没有找到DepthOfField属性", "[CutCamera] Main Camera Not Found" }, log.TextsOf(LogType.Error));
    }

    /// <summary>
    /// Rotations leave rounding errors, so vectors closer than 0.0001 count as equal. The constant
    /// hash keeps the rule that equal values share a hash, which no hash of the raw coordinates
    /// could promise here.
    /// </summary>
    private sealed class Near : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
