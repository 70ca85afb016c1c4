using System.Numerics;

namespace Engine.Rendering;

/// <summary>One renderer's quad as a camera draws it: target pixels, look, depth state and the target it goes to.</summary>
public readonly record struct RendererDrawCommand(
    string Renderer,
    Vector2[] Corners,
    Color Color,
    Texture? Texture,
    Rect Uv,
    float Depth,
    RenderStateBlock State,
    RenderTargetIdentifier Target,
    Material? Material = null);

/// <summary>One scene draw in camera order: a renderer's quad or a scene text.</summary>
public readonly record struct SceneDraw(RendererDrawCommand? Quad, SceneTextDrawCommand? Text);

/// <summary>
/// Picks, sorts and projects the renderers and scene texts a camera draws. A renderer is drawn when
/// it is enabled on an active object, its layer is in both the camera's culling mask and the draw's
/// layer mask, its material's render queue lies in the draw's range and its shader has a pass with
/// one of the draw's tags; a <see cref="TextMesh"/> the same way, through its font material (queue
/// 3000 without one). With sorting by layer, renderers below a <see cref="SortingGroup"/> sort as the
/// group (the outermost one) among the others and by their own layer and order inside it; sorting
/// layers compare by their position in the list, then sorting orders, render queues and (back to
/// front) depth. A text takes its layer and order from the renderer on its object.
/// </summary>
public static class SceneRendering
{
    private static readonly FilteringSettings CameraFiltering = new(RenderQueueRange.All);

    /// <summary>Joins every camera's frame (once per process): the camera's renderers after its passes up to "before opaques".</summary>
    internal static void Register() => CameraDrawSteps.AddSceneDrawer(DrawCamera);

    /// <summary>Draws what the camera sees of the scene into its own target.</summary>
    public static void DrawCamera(Camera camera, IRenderDevice device)
    {
        var target = camera.TargetTexture != null ? camera.TargetTexture : RenderTargetIdentifier.CameraTarget;
        Draw(CollectDraws(camera, CameraDrawing, CameraFiltering, new RenderStateBlock(RenderStateMask.Nothing), target), device);
    }

    /// <summary>Hands each draw to the device in order.</summary>
    public static void Draw(List<SceneDraw> draws, IRenderDevice device)
    {
        foreach (var d in draws)
        {
            if (d.Quad is { } quad) device.DrawRenderer(quad);
            else if (d.Text is { } text) device.DrawSceneText(text);
        }
    }

    /// <summary>What a camera draws of its scene between the opaque and transparent passes.</summary>
    public static DrawingSettings CameraDrawing
    {
        get
        {
            var drawing = new DrawingSettings(ShaderTagId.DefaultUnlit, SortingCriteria.CommonTransparent);
            drawing.SetShaderPassName(1, ShaderTagId.Forward);
            drawing.SetShaderPassName(2, ShaderTagId.ForwardOnly);
            return drawing;
        }
    }

    /// <summary>The renderer quads of one camera in draw order (first drawn first).</summary>
    public static List<RendererDrawCommand> Collect(Camera camera, in DrawingSettings drawing, in FilteringSettings filtering, in RenderStateBlock state, RenderTargetIdentifier target)
    {
        var quads = new List<RendererDrawCommand>();
        foreach (var d in CollectDraws(camera, drawing, filtering, state, target))
            if (d.Quad is { } q) quads.Add(q);
        return quads;
    }

    /// <summary>The renderer quads and scene texts of one camera in draw order (first drawn first).</summary>
    public static List<SceneDraw> CollectDraws(Camera camera, in DrawingSettings drawing, in FilteringSettings filtering, in RenderStateBlock state, RenderTargetIdentifier target)
    {
        var view = new View(camera);
        var picked = new List<Entry>();
        int index = 0;
        int layers = camera.CullingMask & filtering.LayerMask;
        foreach (var r in Renderer.LiveRenderers())
        {
            index++;
            if (!r.IsVisibleOnLayer(layers)) continue;
            var material = r.SharedMaterial.Alive() ? r.SharedMaterial : null;
            int queue = material?.RenderQueue ?? 2000;
            if (!InRange(filtering, queue) || !drawing.Takes(material)) continue;
            float depth = view.Depth(r.Bounds.Center);
            picked.Add(new Entry(r, null, queue, depth, index, OutermostGroup(r.Transform)));
        }
        var texts = new List<TextMesh>();
        TextMesh.CollectShown(texts);
        foreach (var t in texts)
        {
            index++;
            if ((layers & (1 << t.SceneObject.Layer)) == 0) continue;
            var material = t.FontSharedMaterial.Alive() ? t.FontSharedMaterial : null;
            int queue = material?.RenderQueue ?? TextMesh.DefaultRenderQueue;
            if (!InRange(filtering, queue) || !drawing.Takes(material)) continue;
            var sortBy = t.SceneObject.GetComponent<Renderer>();
            picked.Add(new Entry(sortBy, t, queue, view.Depth(t.Transform.Position), index, OutermostGroup(t.Transform)));
        }
        var sorting = drawing.Sorting;
        picked.Sort((a, b) => Compare(a, b, sorting));

        var draws = new List<SceneDraw>();
        var quads = new List<RendererQuad>();
        Span<Vector2> corners = stackalloc Vector2[4];
        foreach (var e in picked)
        {
            if (e.Text != null)
            {
                if (ProjectText(view, e.Text, e.Depth, target) is { } text) draws.Add(new SceneDraw(null, text));
                continue;
            }
            quads.Clear();
            e.Renderer!.CollectQuads(quads);
            foreach (var q in quads)
            {
                if (!Project(view, q, corners)) continue;
                var color = q.Color;
                var texture = q.Texture;
                if (drawing.OverrideMaterial.Alive())
                {
                    color = drawing.OverrideMaterial!.Color;
                    if (drawing.OverrideMaterial.MainTexture is Texture overrideTexture) texture = overrideTexture;
                }
                var material = drawing.OverrideMaterial.Alive() ? drawing.OverrideMaterial : q.Material;
                draws.Add(new SceneDraw(new RendererDrawCommand(e.Renderer!.Name, corners.ToArray(), color, texture, q.Uv, e.Depth, state, target, HasProgram(material) ? material : null), null));
            }
        }
        return draws;
    }

    private static bool InRange(in FilteringSettings filtering, int queue) =>
        queue >= filtering.RenderQueueRange.LowerBound && queue <= filtering.RenderQueueRange.UpperBound;

    /// <summary>
    /// The text's anchor point through the camera and its line height in pixels, measured along the
    /// camera's up axis at the text's place (so it shrinks with distance); none outside the clip range.
    /// </summary>
    private static SceneTextDrawCommand? ProjectText(in View view, TextMesh text, float depth, RenderTargetIdentifier target)
    {
        if (depth > view.Far || (!view.Orthographic && depth < view.Near)) return null;
        var position = text.Transform.Position;
        float lineHeight = text.FontSize * text.CharacterSize * MathF.Abs(text.Transform.LossyScale.Y);
        if (!(lineHeight > 0f)) return null;
        view.TryProject(position, out var point);
        view.TryProject(position + view.Camera.Transform.Up * lineHeight, out var top);
        // Whole pixel sizes keep the glyph atlases to a few sizes while a camera moves.
        float pixels = MathF.Round(Vector2.Distance(point, top));
        if (pixels < 1f) return null;
        return new SceneTextDrawCommand(text.Name, text.Text, point, pixels, text.Anchor, text.Color, depth, target);
    }

    /// <summary>Materials without shader sources draw as plain textured quads.</summary>
    private static bool HasProgram(Material? material) =>
        material != null && material.Shader.Passes.Exists(p => p.FragmentSource.Length > 0 || p.VertexSource.Length > 0);

    /// <summary>
    /// The camera's projection in the units devices draw in: screen pixels, which a device maps onto
    /// a camera's render texture when it draws there.
    /// </summary>
    private readonly struct View(Camera camera)
    {
        private readonly Matrix4x4 _toCamera = camera.WorldToCameraMatrix;
        private readonly Vector2 _toScreen = camera.TargetTexture != null
            ? new Vector2((float)Screen.Width / camera.TargetTexture.Width, (float)Screen.Height / camera.TargetTexture.Height)
            : Vector2.One;

        public float Near { get; } = camera.NearClipPlane;
        public float Far { get; } = camera.FarClipPlane;
        public bool Orthographic { get; } = camera.Orthographic;
        public Camera Camera { get; } = camera;

        public float Depth(Vector3 world) => Vector3.Transform(world, _toCamera).Z;

        public bool TryProject(Vector3 world, out Vector2 pixel)
        {
            var p = Camera.WorldToScreenPoint(world);
            pixel = new Vector2(p.X, p.Y) * _toScreen;
            return Orthographic || p.Z >= Near;
        }
    }

    private static bool Project(in View view, in RendererQuad q, Span<Vector2> corners)
    {
        float d0 = view.Depth(q.BottomLeft), d1 = view.Depth(q.TopLeft), d2 = view.Depth(q.TopRight), d3 = view.Depth(q.BottomRight);
        float nearest = MathF.Min(MathF.Min(d0, d1), MathF.Min(d2, d3)), farthest = MathF.Max(MathF.Max(d0, d1), MathF.Max(d2, d3));
        if (farthest < view.Near || nearest > view.Far) return false;
        return view.TryProject(q.BottomLeft, out corners[0]) && view.TryProject(q.TopLeft, out corners[1])
            && view.TryProject(q.TopRight, out corners[2]) && view.TryProject(q.BottomRight, out corners[3]);
    }

    private static SortingGroup? OutermostGroup(Transform from)
    {
        SortingGroup? found = null;
        for (Transform? t = from; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<SortingGroup>();
            if (g != null && g.IsActiveAndEnabled) found = g;
        }
        return found;
    }

    /// <summary>A picked draw: a renderer, or a text (sorted by its object's renderer when it has one).</summary>
    private readonly record struct Entry(Renderer? Renderer, TextMesh? Text, int Queue, float Depth, int Index, SortingGroup? Group);

    private static int Compare(in Entry a, in Entry b, SortingCriteria sorting)
    {
        int c;
        if ((sorting & SortingCriteria.SortingLayer) != 0)
        {
            c = OuterKey(a).CompareTo(OuterKey(b));
            if (c != 0) return c;
            c = (a.Group?.InstanceId ?? 0).CompareTo(b.Group?.InstanceId ?? 0);
            if (c != 0) return c;
            if (a.Group != null)
            {
                c = OwnKey(a.Renderer).CompareTo(OwnKey(b.Renderer));
                if (c != 0) return c;
            }
        }
        if ((sorting & SortingCriteria.RenderQueue) != 0)
        {
            c = a.Queue.CompareTo(b.Queue);
            if (c != 0) return c;
        }
        if ((sorting & SortingCriteria.BackToFront) != 0)
        {
            c = b.Depth.CompareTo(a.Depth);
            if (c != 0) return c;
        }
        else if ((sorting & SortingCriteria.QuantizedFrontToBack) != 0)
        {
            c = a.Depth.CompareTo(b.Depth);
            if (c != 0) return c;
        }
        return a.Index.CompareTo(b.Index);
    }

    private static (int Layer, int Order) OuterKey(in Entry e) =>
        e.Group != null ? (SortingLayer.GetLayerValueFromID(e.Group.SortingLayerID), e.Group.SortingOrder) : OwnKey(e.Renderer);

    private static (int Layer, int Order) OwnKey(Renderer? r) =>
        r != null ? (SortingLayer.GetLayerValueFromID(r.SortingLayerID), r.SortingOrder) : (SortingLayer.GetLayerValueFromID(SortingLayer.DefaultId), 0);
}
