/*
 * Checks scene components that place or shape objects: a grid that lays out its children, an arrow
 * stretched between two points, and a sprite scaler with its shadow switch. The helpers Grid and
 * Arrow build their object inactive, add the component and any settings, and only then activate
 * it, so that the component starts with its values in place. Grid positions are read after the
 * engine has stepped, while the arrow and sprite tests read most results straight after the call
 * that changes them.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Framework.Tests.Foundation;

namespace Framework.Tests.Render;

public class SceneLayoutTests
{
    /// <summary>
    /// The children exist before the grid component is added, and those whose index is in inactive
    /// are switched off, so the first layout already sees the final set. The editor callback sets
    /// fields while the root is still inactive.
    /// </summary>
    private static SimpleGridList3D Grid(int children, Action<SimpleGridList3D> editor, params int[] inactive)
    {
        var root = EditorValues.Inactive("grid");
        for (int i = 0; i < children; i++)
        {
            var c = new SceneObject("item " + i);
            c.Transform.SetParent(root.Transform, false);
            if (inactive.Contains(i)) c.SetActive(false);
        }
        var grid = root.AddComponent<SimpleGridList3D>();
        editor(grid);
        root.SetActive(true);
        return grid;
    }

    /// <summary>
    /// Reads in child order, not sorted by position, so the arrays in the tests also pin which
    /// child gets which place.
    /// </summary>
    private static float[] Xs(SimpleGridList3D g) => g.Transform.Children.Where(c => c.SceneObject.ActiveSelf).Select(c => c.LocalPosition.X).ToArray();

    /// <summary>
    /// Neighbours are 3 apart. Middle centres the row: 4 items span 9, hence 4.5 to -4.5. The order
    /// also affects the side: with Left, None runs from 0 up to 6, while LeftToRight runs from -6
    /// up to 0. With Middle, None goes from high X to low X.
    /// </summary>
    [Theory]
    [InlineData(4, GridList3DSortOrder.LeftToRight, GridList3DCorner.Middle, new[] { -4.5f, -1.5f, 1.5f, 4.5f })]
    [InlineData(3, GridList3DSortOrder.None, GridList3DCorner.Left, new[] { 0f, 3f, 6f })]
    [InlineData(3, GridList3DSortOrder.None, GridList3DCorner.Right, new[] { -6f, -3f, 0f })]
    [InlineData(3, GridList3DSortOrder.LeftToRight, GridList3DCorner.Left, new[] { -6f, -3f, 0f })]
    [InlineData(3, GridList3DSortOrder.RightToLeft, GridList3DCorner.Middle, new[] { 3f, 0f, -3f })]
    [InlineData(4, GridList3DSortOrder.None, GridList3DCorner.Middle, new[] { 4.5f, 1.5f, -1.5f, -4.5f })]
    [InlineData(3, GridList3DSortOrder.None, GridList3DCorner.Top, new[] { 0f, 3f, 6f })] // a row starts left instead
    public void Rows_lay_out_by_order_and_corner(int n, GridList3DSortOrder order, GridList3DCorner corner, float[] xs)
    {
        using var run = new EngineRun();
        var grid = Grid(n, g => g.Set("_sortOrder", order).Set("_startCorner", corner));
        run.Step();
        Assert.Equal(xs, Xs(grid));
    }

    [Fact]
    public void Columns_inactive_children_and_counts()
    {
        using var run = new EngineRun();
        var column = Grid(3, g => g.Set("_vertical", true).Set("_startCorner", GridList3DCorner.Top), inactive: 0);
        run.Step();
        // The inactive child goes last; the two others are laid out downwards from the top.
        Assert.Equal(new[] { "item 1", "item 2", "item 0" }, column.Transform.Children.Select(c => c.Name));
        Assert.Equal(new[] { 0f, -3f }, column.Transform.Children.Take(2).Select(c => c.LocalPosition.Z));
        using (var log = new LogCapture())
        {
            // A column refuses a side corner with an error. A count of 0 is refused as well,
            // because no child would be left to copy new ones from.
            column.startCorner = GridList3DCorner.Left;
            Assert.Contains("vertical grid can not start from left or right", log.TextsOf(LogType.Error));
            Assert.False(column.SetChildCount(0));
            Assert.Contains("不能设置为0, 因为没有可复制的预设了", log.TextsOf(LogType.Error));
        }

        // Lowering the count removes children from the end. The IsAlive filter keeps destroyed
        // children out of the comparison, should the list still hold them.
        var shrink = Grid(4, g => g.Set("_childCountSet", 2));
        run.Step(2);
        Assert.Equal(new[] { "item 0", "item 1" }, shrink.Transform.Children.Where(c => c.IsAlive).Select(c => c.Name));
        Assert.True(shrink.SceneObject.ActiveSelf);

        var grow = Grid(2, _ => { });
        // Clones take their base name from the first child, here "card" once the trailing spaces
        // are cut, and add their 1-based position: the third and fourth children become card3 and
        // card4.
        grow.Transform.GetChild(0).Name = "card   ";
        Assert.True(grow.SetChildCount(4));
        grow.Refresh();
        Assert.Equal(new[] { "card   ", "item 1", "card3", "card4" }, grow.Transform.Children.Select(c => c.Name));
    }

    /// <summary>
    /// Trailing spaces are all dropped, so "a  " gives "a", but a name without any still loses its
    /// last character, so "item" gives "ite". Empty and all-space names must end as an empty name
    /// and not throw.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("a  ", "a")]
    [InlineData("   ", "")]
    [InlineData("item", "ite")]
    public void Clone_names_never_cut_below_nothing(string first, string expected) =>
        Assert.Equal(expected, SimpleGridList3D.CloneBaseName(first));

    [Fact]
    public void Refresh_while_inactive_completes_and_lays_out_on_activation()
    {
        using var run = new EngineRun();
        var grid = Grid(2, _ => { });
        run.Step();
        // A position no layout would produce: if it is still there after Refresh, the inactive
        // grid moved nothing, and if it is gone after activation, the layout ran.
        grid.Transform.GetChild(0).LocalPosition = new Vector3(50, 0, 0);
        grid.SceneObject.SetActive(false);
        var op = grid.Refresh();
        Assert.True(op.isDone);
        Assert.Equal(50, grid.Transform.GetChild(0).LocalPosition.X);
        grid.SceneObject.SetActive(true);
        run.Step();
        Assert.Equal(new[] { 1.5f, -1.5f }, Xs(grid));

        // With no active child there is nothing to place, so the operation is complete at once.
        var empty = Grid(1, _ => { }, inactive: 0);
        run.Step();
        Assert.True(empty.Refresh().isDone);
    }

    [Fact]
    public void Soft_layouts_complete_when_the_tweens_end()
    {
        using var run = new EngineRun();
        // The soft fade moves children by tweens, so the tween system has to be running before the
        // grid is refreshed.
        Platform.Tweening.Tweens.Init();
        var grid = Grid(2, g => g.Set("_fadeType", GridList3DSortFade.Soft));
        run.Step();
        var op = grid.Refresh();
        // The operation stays open while the children move and completes with the tweens; the end
        // positions equal those of an immediate layout.
        Assert.False(op.isDone);
        run.Step(20);
        Assert.True(op.isDone);
        Assert.Equal(new[] { 1.5f, -1.5f }, Xs(grid));
    }

    private static (SkillArrow Arrow, Material Material) Arrow()
    {
        var so = EditorValues.Inactive("arrow");
        // The quad is 10 long, which is the length the arrow's Z scale is measured against.
        so.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateQuad(1, 10, flat: true);
        var shared = new Material(new Shader("arrow", Array.Empty<ShaderPass>())) { RenderQueue = 3000 };
        var renderer = so.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = shared;
        var arrow = so.AddComponent<SkillArrow>();
        so.SetActive(true);
        // Read back from the renderer after activation, so tests inspect the material the arrow
        // actually works on, whether or not that is still the one assigned above.
        return (arrow, renderer.SharedMaterial!);
    }

    [Fact]
    public void Skill_arrow_stretches_between_points_and_scrolls_per_frame()
    {
        using var run = new EngineRun();
        var (arrow, material) = Arrow();
        Assert.Equal(3050, material.RenderQueue);
        // The line is 5 long (3, 4, 5), so the 10-long mesh is scaled to 0.5. The heading is
        // atan2(3, 4) = 36.87 degrees, and the arrow sits at the midpoint (1.5, 0, 2).
        arrow.SetLine(Vector3.Zero, new Vector3(3, 0, 4));
        var t = arrow.Transform;
        Assert.Equal(0.5f, t.LocalScale.Z, 4);
        Assert.Equal(36.87f, t.EulerAngles.Y, 2);
        Assert.Equal(new Vector3(1.5f, 0, 2f), t.Position, new Vector3Comparer(1e-3f));
        Assert.Equal(new Vector2(1, 10), material.MainTextureScale);

        // 200 frames bring the offset to -20, or -0.1 a frame. The next frame wraps it, and it
        // continues from -0.2, not from 0.
        run.Step(200);
        Assert.Equal(-20f, material.MainTextureOffset.Y, 3);
        run.Step();
        Assert.Equal(-0.2f, material.MainTextureOffset.Y, 4);

        arrow.SetLine(new Vector3(5, 1, 5), new Vector3(5, 9, 5)); // no horizontal length: nothing moves
        Assert.Equal(36.87f, t.EulerAngles.Y, 2);
        // The points differ only in height, so a division by the horizontal length of 0 would show
        // up here as NaN.
        Assert.False(float.IsNaN(t.Position.X));
        Assert.Equal(new Vector3(1.5f, 0, 2f), t.Position, new Vector3Comparer(1e-3f));
    }

    /// <summary>
    /// Headings are measured from +Z towards +X. The (-1, -1) row expects 225, where a plain atan2
    /// would give -135, so the angle is compared as CalLineAngle returns it.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 45f)]
    [InlineData(-1, 1, -45f)]
    [InlineData(-1, -1, 225f)]
    [InlineData(1, -1, 135f)]
    public void Arrow_headings_by_quadrant(float dx, float dz, float heading)
    {
        using var run = new EngineRun();
        var (arrow, _) = Arrow();
        arrow.SetLine(Vector3.Zero, new Vector3(dx, 0, dz));
        Assert.Equal(heading, arrow.CalLineAngle(), 3);
    }

    [Fact]
    public void Sprite_scaling_and_shadows()
    {
        using var run = new EngineRun();
        var parent = new SceneObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 4, 1);
        var so = EditorValues.Inactive("sprite", parent.Transform);
        var sr = so.AddComponent<SpriteRenderer>();
        sr.Sprite = Sprite.Create(new Texture2D(200, 100), 100);
        so.AddComponent<SpriteRenderScalar>().Set("_scalarType", SpriteScalarType.NativeSize);
        var shadow = so.AddComponent<SpriteShadow>();
        so.SetActive(true);
        Assert.Equal(new Vector2(1f, 0.5f), sr.Size);
        // The parent's scale (2, 4) is divided out, so 1/2 and 1/4 leave the sprite at world scale
        // 1. The 90 degree tilt about X lays it flat, which is why its height of 0.5 appears as
        // the Z extent of the bounds.
        Assert.Equal(new Vector3(0.5f, 0.25f, 1f), sr.Transform.LocalScale);
        Assert.Equal(90f, sr.Transform.EulerAngles.X, 3);
        Assert.Equal(new Vector3(1f, 1f, 0.5f), sr.Bounds.Size);

        var scalar = so.GetComponent<SpriteRenderScalar>()!.Set("_spriteSize", new Vector2Int(50, 50));
        // Setting the field alone is not relied on; this call applies it. 50 of 200 pixels is 0.25
        // and 50 of 100 is 0.5, each then divided by the parent's scale.
        scalar.SetScalarType(SpriteScalarType.Custom);
        Assert.Equal(new Vector3(0.25f / 2f, 0.5f / 4f, 1f), sr.Transform.LocalScale);

        Assert.False(sr.ReceiveShadows);
        Assert.Equal(ShadowCastingMode.On, sr.ShadowCastingMode);
        shadow.shadowState = SpriteShadowState.Receiver;
        Assert.True(sr.ReceiveShadows);
        shadow.shadowState = SpriteShadowState.Caster;
        Assert.False(sr.ReceiveShadows);
    }

    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal, so they must share a hash; a constant is
        /// the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
