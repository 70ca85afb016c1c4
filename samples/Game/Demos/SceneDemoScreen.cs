using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using FrameWork;

namespace Game.Demos;

/// <summary>
/// The scene screen: three overlapping sprites drawn in the order of their sorting offsets (not of
/// their creation), a row of four items laid out by the 3D grid, the skill arrow between two points
/// seen from above, the page-turn book held half-way through a turn, and a pet on a layer the main
/// camera leaves out, seen only through a render-to-texture image in the bottom-right corner.
/// </summary>
public sealed class SceneDemoScreen : IDemoScreen
{
    public const string Name = "scene";

    public IReadOnlyList<string> Names { get; } = new[] { Name };

    public Task Open(string name)
    {
        DemoStage.Clear();
        var main = SceneDemoLayout.MainCamera();
        main.CullingMask = ~((1 << SceneDemoLayout.PetLayer) | (1 << SceneDemoLayout.ArrowLayer) | (1 << SceneDemoLayout.BookLayer));
        BuildSortedCards();
        BuildRow();
        BuildArrow();
        BuildBook();
        BuildPet();
        return Task.CompletedTask;
    }

    /// <summary>Created top card first, bottom card last: only the offsets put them in draw order.</summary>
    private static void BuildSortedCards()
    {
        var cards = ObjectTemplate.Parse($$"""
            {
              "name": "SortedCards",
              "children": [
                { "name": "CardTop", "transform": { "position": [{{SceneDemoLayout.CardTopX}}, {{SceneDemoLayout.CardY}}, 0] },
                  "components": [ { "type": "Engine.Rendering.SpriteRenderer" }, { "type": "RendererOffset", "fields": { "_offset": 20 } } ] },
                { "name": "Effect", "transform": { "position": [{{SceneDemoLayout.EffectX}}, {{SceneDemoLayout.CardY}}, 0] },
                  "components": [ { "type": "Engine.Rendering.SpriteRenderer" }, { "type": "FrameWork.EffectOffset" } ] },
                { "name": "CardBottom", "transform": { "position": [{{SceneDemoLayout.CardBottomX}}, {{SceneDemoLayout.CardY}}, 0] },
                  "components": [ { "type": "Engine.Rendering.SpriteRenderer" }, { "type": "RendererOffset", "fields": { "_offset": 0 } } ] }
              ]
            }
            """, "SortedCards").Instantiate();
        Paint(cards.Transform.Find("CardTop")!, SceneDemoLayout.CardTopColor);
        Paint(cards.Transform.Find("Effect")!, SceneDemoLayout.EffectColor);
        Paint(cards.Transform.Find("CardBottom")!, SceneDemoLayout.CardBottomColor);
    }

    private static void Paint(Transform node, Color color, float units = 2f) =>
        node.SceneObject.GetComponent<SpriteRenderer>()!.Sprite = SceneDemoLayout.Square(node.Name, color, units);

    private static void BuildRow()
    {
        var row = ObjectTemplate.Parse($$"""
            {
              "name": "Row",
              "transform": { "position": [{{SceneDemoLayout.RowX}}, {{SceneDemoLayout.RowY}}, 0] },
              "components": [ { "type": "SimpleGridList3D", "fields": { "_size": {{SceneDemoLayout.RowStep}}, "_sortOrder": "LeftToRight" } } ],
              "children": [
                { "name": "Item", "components": [ { "type": "Engine.Rendering.SpriteRenderer" } ] },
                { "name": "Item", "components": [ { "type": "Engine.Rendering.SpriteRenderer" } ] },
                { "name": "Item", "components": [ { "type": "Engine.Rendering.SpriteRenderer" } ] },
                { "name": "Item", "components": [ { "type": "Engine.Rendering.SpriteRenderer" } ] }
              ]
            }
            """, "Row").Instantiate();
        foreach (var item in row.Transform.Children) Paint(item, SceneDemoLayout.RowColor, 1f);
    }

    /// <summary>The arrow lies in the ground plane, so a camera above it shows it in a viewport of its own.</summary>
    private static void BuildArrow()
    {
        var camera = new SceneObject("ArrowCamera");
        camera.Transform.Position = new Vector3(0, 10, 0);
        camera.Transform.EulerAngles = new Vector3(90, 0, 0);
        var cam = camera.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = SceneDemoLayout.ArrowCameraSize;
        cam.Rect = SceneDemoLayout.ArrowViewport;
        cam.Depth = 1;
        cam.ClearFlags = CameraClearFlags.Depth;
        cam.CullingMask = 1 << SceneDemoLayout.ArrowLayer;

        var arrow = new SceneObject("SkillArrow") { Layer = SceneDemoLayout.ArrowLayer };
        arrow.SetActive(false);
        arrow.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateQuad(8f, 10f, flat: true);
        var material = new Material(SceneDemoLayout.PlainShader) { Color = SceneDemoLayout.ArrowColor };
        material.MainTexture = SceneDemoLayout.Texture("Arrow", Color.White);
        arrow.AddComponent<MeshRenderer>().SharedMaterial = material;
        var skill = arrow.AddComponent<SkillArrow>();
        arrow.SetActive(true);
        skill.SetLine(SceneDemoLayout.ArrowStart, SceneDemoLayout.ArrowEnd);
    }

    private static void BuildBook()
    {
        var root = new SceneObject("FlipBook") { Layer = SceneDemoLayout.BookLayer };
        root.SetActive(false);
        var ui = UIManager.instance.uiCamera;
        // The book's camera takes the UI camera's x and y in the book's space: put the book there.
        if (ui.Alive()) root.Transform.Position = new Vector3(ui!.Transform.Position.X, ui.Transform.Position.Y, 0f);
        var page = new SceneObject("BookObj") { Layer = SceneDemoLayout.BookLayer };
        page.Transform.SetParent(root.Transform, false);
        page.Transform.LocalEulerAngles = new Vector3(-90, 0, 0);
        page.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateQuad(SceneDemoLayout.PageWidth, SceneDemoLayout.PageHeight, flat: true);
        page.AddComponent<MeshRenderer>().SharedMaterial = new Material(SceneDemoLayout.PageShader);
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.SetParent(root.Transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.Rect = SceneDemoLayout.BookViewport;
        camera.Depth = 2;
        camera.ClearFlags = CameraClearFlags.Depth;
        camera.CullingMask = 1 << SceneDemoLayout.BookLayer;
        var book = root.AddComponent<FlipBook>();
        root.SetActive(true);

        // A turn that would last an hour, held half-way so the screen shows the page mid-turn.
        book.SetFlipDura(3600f);
        book.ShowNextPage(SceneDemoLayout.Texture("Page", SceneDemoLayout.PageFrontColor));
        root.AddComponent<HoldMidTurn>().Book = book;
    }

    /// <summary>Keeps the book's page at half its turn.</summary>
    private sealed class HoldMidTurn : Script
    {
        public FlipBook? Book;

        protected override void OnLateUpdate()
        {
            if (Book.Alive() && Book!.isPlaying) Book.SetAngle(FlipBook.maxAngle * 0.5f);
        }
    }

    /// <summary>The pet camera's own renderer carries the render-to-texture pass, so no later camera clears the texture.</summary>
    private static void BuildPet()
    {
        var color = new RenderTexture(SceneDemoLayout.PetTextureSize, SceneDemoLayout.PetTextureSize) { Name = "PetColor" };
        var feature = new RenderToTextureFeature
        {
            passTag = "PetToTexture",
            colorOutput = color,
            depthOutput = new RenderTexture(SceneDemoLayout.PetTextureSize, SceneDemoLayout.PetTextureSize, 24) { Name = "PetDepth" },
        };
        feature.filterSettings.LayerMask = 1 << SceneDemoLayout.PetLayer;
        var pipeline = QualitySettings.RenderPipeline ??= new RenderPipelineAsset();
        pipeline.Renderers.Add(new ScriptableRenderer(new ScriptableRendererFeature[] { feature }));

        var pet = new SceneObject("Pet") { Layer = SceneDemoLayout.PetLayer };
        pet.Transform.Position = SceneDemoLayout.PetPosition;
        pet.AddComponent<SpriteRenderer>().Sprite = SceneDemoLayout.Square("Pet", SceneDemoLayout.PetColor, 2f);

        var petCamera = new SceneObject("PetCamera");
        petCamera.Transform.Position = SceneDemoLayout.PetPosition - new Vector3(0, 0, 10);
        var cam = petCamera.AddComponent<Camera>();
        cam.Orthographic = true;
        cam.OrthographicSize = 1.5f;
        cam.Depth = -5;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Color.Clear;
        cam.CullingMask = 1 << SceneDemoLayout.PetLayer;
        cam.RendererIndex = pipeline.Renderers.Count - 1;
        // A square target of its own gives the camera the texture's shape; its own scene step draws there, off screen.
        cam.TargetTexture = new RenderTexture(SceneDemoLayout.PetTextureSize, SceneDemoLayout.PetTextureSize) { Name = "PetCameraTarget" };

        var image = SceneObject.CreateUI("PetImage", UIManager.instance.uiRoot);
        var rt = image.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(1, 0);
        rt.SizeDelta = new Vector2(SceneDemoLayout.PetImageSize, SceneDemoLayout.PetImageSize);
        rt.AnchoredPosition = new Vector2(-SceneDemoLayout.PetImageMargin, SceneDemoLayout.PetImageMargin);
        var canvas = image.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = 200;
        var raw = image.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        raw.Texture = color;
    }
}
