/*
 * Checks how offset components change the sorting order and layer of renderers and sorting groups,
 * and how a queue component exchanges its value with a shared font material. Each test opens an
 * EngineRun, builds scene objects, writes component fields by name through Set, and compares the
 * resulting orders. Where a component must start with given values, the object is built inactive
 * and activated afterwards. The constructor registers the layer names first, because the group
 * tests look layers up by name and id.
 */
using Engine;
using Engine.Rendering;
using Framework.Tests.Foundation;
using FrameWork;

namespace Framework.Tests.Render;

public class SortingOffsetTests
{
    private static readonly string[] ProjectLayers = { "Ground", "GroundTop", "Scene", "Card", "CardAttack", "Effect", "Tips", "High", "EffectHigh", "Top" };

    public SortingOffsetTests()
    {
        // xUnit creates a new instance for each test case, so the same names are added again
        // before each one. This happens before the test body opens its EngineRun, and the group
        // tests still find the layers inside it.
        foreach (var name in ProjectLayers) SortingLayer.Add(name);
    }

    private static MeshRenderer Renderer(SceneObject so, int order)
    {
        var r = so.AddComponent<MeshRenderer>();
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// An _offset of -1 takes the renderer's own order as the base: 5 + 250 = 255 for High, and 5 -
    /// 99999 = -99994 for None. Another offset replaces that order: with 20 the renderer's 5 is
    /// ignored, and Below gives 20 - 200 = -180. In the last row -1 is also the renderer's order,
    /// and Zero leaves it at -1.
    /// </summary>
    [Theory]
    [InlineData(-1, 5, MaterialOffsetState.High, 255)]
    [InlineData(-1, 5, MaterialOffsetState.None, -99994)]
    [InlineData(20, 5, MaterialOffsetState.Below, -180)]
    [InlineData(-1, -1, MaterialOffsetState.Zero, -1)]
    public void Renderer_offset_is_base_plus_override(int offset, int rendererOrder, MaterialOffsetState state, int expected)
    {
        using var run = new EngineRun();
        // Kept inactive until both fields are set, so the component's activation at SetActive
        // works with the test's values and not its defaults.
        var so = EditorValues.Inactive("model");
        var r = Renderer(so, rendererOrder);
        so.AddComponent<RendererOffset>().Set("_offset", offset).Set("_overrideState", state);
        so.SetActive(true);
        Assert.Equal(expected, r.SortingOrder);
    }

    [Fact]
    public void Renderer_offset_without_a_renderer_waits_for_one()
    {
        using var run = new EngineRun();
        var so = new SceneObject("empty");
        var offset = so.AddComponent<RendererOffset>().Set("_overrideState", MaterialOffsetState.Two);
        var r = Renderer(so, 7);
        // The object was active and had no renderer when the component was added, so nothing could
        // be shifted then. ResetState picks up the renderer added since and gives 7 + 2 = 9.
        offset.ResetState();
        Assert.Equal(9, r.SortingOrder);
    }

    [Fact]
    public void A_text_of_several_meshes_gives_every_renderer_the_text_order_with_its_override()
    {
        using var run = new EngineRun();
        var so = EditorValues.Inactive("label");
        var own = Renderer(so, 0);
        var text = so.AddComponent<TextMesh>();
        text.Text = "Hi";
        var sub = new SceneObject("sub");
        sub.Transform.SetParent(so.Transform, false);
        sub.AddComponent<TextMeshSubMesh>();
        var subRenderer = Renderer(sub, 0);
        // The offset 40 replaces the renderers' own order of 0 and Ten adds 10, so the text's
        // renderer and the one on the sub-mesh child both reach 50.
        so.AddComponent<RendererOffset>().Set("_offset", 40).Set("_overrideState", MaterialOffsetState.Ten);
        so.SetActive(true);
        run.Step();
        Assert.Equal(50, own.SortingOrder);
        Assert.Equal(50, subRenderer.SortingOrder);
    }

    [Fact]
    public void Effect_offset_reaches_inactive_renderers()
    {
        using var run = new EngineRun();
        var root = EditorValues.Inactive("effect");
        var a = new SceneObject("a");
        a.Transform.SetParent(root.Transform, false);
        var ra = Renderer(a, 0);
        // Switched off by itself, so it stays inactive even when the root is activated; the
        // component has to search inactive children to reach it.
        a.SetActive(false);
        var rb = Renderer(root, 3);
        var effect = root.AddComponent<EffectOffset>();
        root.SetActive(true);
        // The renderers started at 0 and 3 yet both end at 12, so the component's default result
        // replaces their own order and is not added to it.
        Assert.Equal(new[] { 12, 12 }, new[] { ra.SortingOrder, rb.SortingOrder });
        Assert.NotNull(effect.GetState());
        // With no renderer to work on, GetState answers null and does not throw.
        Assert.Null(new SceneObject("bare").AddComponent<EffectOffset>().GetState());
    }

    [Fact]
    public void Group_offsets_add_to_the_registered_order_and_layers_follow_the_group()
    {
        using var run = new EngineRun();
        var so = EditorValues.Inactive("cards");
        var own = so.AddComponent<SortingGroup>();
        own.SortingOrder = 3;
        var group = so.AddComponent<RendererOffsetGroup>().Set("_sortingGroup", SortOffsetLayer.Effect);
        so.SetActive(true);
        Assert.Equal("Effect", own.SortingLayerName);

        group.SetOffset(MaterialOffsetState.Low);
        Assert.Equal(153, own.SortingOrder);
        // Applying the same state twice must not pile up: the sum starts from the registered
        // order, 3 + 150 = 153, and not from the current 153.
        group.SetOffset(MaterialOffsetState.Low);
        Assert.Equal(153, own.SortingOrder);
        group.ResetOffset();
        Assert.Equal(3, own.SortingOrder);

        var child = new SceneObject("child").AddComponent<SortingGroup>();
        child.SortingLayerName = "Tips";
        child.SortingOrder = 5;
        group.SetOffset(MaterialOffsetState.Ten);
        // The group already carries an offset of 10 when the child joins, so joining applies it at
        // once: 5 + 10 = 15, on the group's layer.
        group.AddChildGroup(child);
        Assert.Equal(("Effect", 15), (child.SortingLayerName, child.SortingOrder));
        child.SortingLayerName = "Ground";
        group.AddChildGroup(child); // registered once; still moved onto the group's layer
        Assert.Equal(("Effect", 15), (child.SortingLayerName, child.SortingOrder));
        group.ResetOffset();
        Assert.Equal(5, child.SortingOrder);

        // The child returns to Tips, the layer it had when first registered. Ground, set before
        // the repeated AddChildGroup, was not recorded as its home layer.
        group.RemoveChildGroup(child);
        Assert.Equal(("Tips", 5), (child.SortingLayerName, child.SortingOrder));
        // A removed child no longer follows the group, so its order stays at 5.
        group.SetOffset(MaterialOffsetState.Top);
        Assert.Equal(5, child.SortingOrder);
    }

    [Fact]
    public void Static_layer_helpers()
    {
        using var run = new EngineRun();
        var so = new SceneObject("x");
        RendererOffsetGroup.AddSortingLayer(so, SortOffsetLayer.Card, 4);
        var g = so.GetComponent<SortingGroup>()!;
        Assert.Equal(("Card", 4), (g.SortingLayerName, g.SortingOrder));
        // An order of -1 changes the layer and leaves the existing order of 4 in place.
        RendererOffsetGroup.AddSortingLayer(so, SortOffsetLayer.Top, -1);
        Assert.Equal(("Top", 4), (g.SortingLayerName, g.SortingOrder));
        // A value outside the enum falls back to the default layer, and an unknown layer id
        // likewise maps back to Default below.
        RendererOffsetGroup.SetLayer((SortOffsetLayer)42, g);
        Assert.Equal(SortingLayer.DefaultId, g.SortingLayerID);
        Assert.Equal(SortOffsetLayer.Default, RendererOffsetGroup.GetLayer(987654));
        Assert.Equal(SortOffsetLayer.GroundTop, RendererOffsetGroup.GetLayer(SortingLayer.NameToID("GroundTop")));
    }

    [Fact]
    public void Font_render_queue_reads_and_writes_the_shared_material()
    {
        using var run = new EngineRun();
        var font = new Material(new Shader("font", Array.Empty<ShaderPass>())) { RenderQueue = 3100 };
        var so = EditorValues.Inactive("label");
        so.AddComponent<TextMesh>().FontSharedMaterial = font;
        var queue = so.AddComponent<FontRenderQueue>();
        so.SetActive(true);
        Assert.Equal(3100, queue.Get("_renderQueue"));
        // Activation copied the material's queue into the field; writing the field reaches the
        // material through UpdateRenderQueue.
        queue.Set("_renderQueue", 3200).UpdateRenderQueue();
        Assert.Equal(3200, font.RenderQueue);
    }
}
