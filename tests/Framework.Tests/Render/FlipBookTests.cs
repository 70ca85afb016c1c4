/*
 * Steps a FlipBook through page turns and checks its angle, visibility, callback timing and
 * texture ownership. Build assembles the hierarchy while it is inactive and activates it last; the
 * tests then show pages, step frames and read the angle and texture from the book's material. The
 * book owns the texture it shows: it destroys the old one when a different one arrives, and the
 * current one when it is destroyed itself.
 */
using Engine;
using Engine.Rendering;
using Framework.Tests.Foundation;

namespace Framework.Tests.Render;

public class FlipBookTests
{
    private static (FlipBook Book, Camera Camera, SceneObject Root) Build(EngineRun run)
    {
        // The root stays inactive until mesh, renderer and camera are in place, so the book finds
        // all of them when activation starts it.
        var root = EditorValues.Inactive("FlipBook");
        var page = new SceneObject("BookObj");
        page.Transform.SetParent(root.Transform, false);
        page.AddComponent<MeshFilter>().SharedMesh = Mesh.CreateQuad(4, 3, flat: true);
        page.AddComponent<MeshRenderer>().SharedMaterial = new Material(new Shader("page", Array.Empty<ShaderPass>()));
        var cam = new SceneObject("Camera");
        cam.Transform.SetParent(root.Transform, false);
        var camera = cam.AddComponent<Camera>();
        var book = root.AddComponent<FlipBook>();
        root.SetActive(true);
        return (book, camera, root);
    }

    [Fact]
    public void A_turn_runs_the_angle_within_its_range_calls_back_before_the_wait_and_hides()
    {
        using var run = new EngineRun(1f / 60f);
        var (book, camera, root) = Build(run);
        // Build has just activated the root, so starting up is what hides the book and detaches
        // its camera.
        Assert.False(root.ActiveSelf);
        Assert.Null(camera.Transform.Parent);
        int calls = 0;
        float angleAtCall = -1;
        book.callBack = () => { calls++; angleAtCall = book.material!.GetFloat(FlipBook.angleName); };
        book.SetFlipDura(0.3f);

        var page = new Texture2D(2, 2) { Name = "page" };
        book.ShowNextPage(page);
        Assert.True(book.isPlaying && root.ActiveSelf && camera.SceneObject.ActiveSelf);
        Assert.Same(page, book.material!.GetTexture(FlipBook.textureName));
        var angles = new List<float>();
        int frames = 0, callFrame = -1;
        // The frame limit ends the loop if a turn never finishes, so a broken book fails the test
        // instead of hanging it.
        while (book.isPlaying && frames < 200)
        {
            run.Step();
            frames++;
            angles.Add(book.material.GetFloat(FlipBook.angleName));
            if (calls == 1 && callFrame < 0) callFrame = frames;
        }
        Assert.Equal(1, calls);
        Assert.Equal(FlipBook.maxAngle, angleAtCall, 4);
        Assert.All(angles, a => Assert.InRange(a, 0f, FlipBook.maxAngle));
        // Sorting leaves the list unchanged only if the angle never drops from one frame to the
        // next.
        Assert.Equal(angles.OrderBy(a => a), angles);
        // 0.3 s of turning (the first step runs inside the call) then the 0.05 s wait, at 60 frames a second.
        Assert.InRange(callFrame, 19, 20);
        // 0.05 s is 3 frames at 60 a second; one frame either way allows for rounding.
        Assert.InRange(frames - callFrame, 2, 4);
        Assert.False(root.ActiveSelf || camera.SceneObject.ActiveSelf);
        Assert.True(page.IsAlive);

        book.ShowPrevPage(page); // the same texture again is kept, not destroyed
        Assert.True(page.IsAlive);
        // Three frames are far short of the 0.3 s turn, so the next call interrupts it midway.
        run.Step(3);
        Assert.True(book.material.GetFloat(FlipBook.angleName) < FlipBook.maxAngle);
        var next = new Texture2D(2, 2) { Name = "next" };
        book.ShowNextPage(next);
        Assert.False(page.IsAlive);
        run.Step(200);
        Assert.Equal(2, calls); // the interrupted turn never called back: a new turn replaces it
    }

    [Fact]
    public void Destroying_the_book_takes_its_detached_camera_and_its_page()
    {
        using var run = new EngineRun();
        var (book, camera, root) = Build(run);
        var page = new Texture2D(2, 2);
        book.ShowNextPage(page);
        EngineObject.Destroy(root);
        run.Step();
        // The camera no longer sits under the root, so destroying the root does not reach it
        // through the hierarchy; the book has to take it along.
        Assert.False(camera.SceneObject.IsAlive);
        Assert.False(page.IsAlive);
    }

    [Fact]
    public void Scale_follows_the_page_mesh_and_stop_only_calls_back()
    {
        using var run = new EngineRun();
        var (book, _, _) = Build(run);
        book.SetFlipScale(8, 6, 99);
        // The page mesh is 4 by 3, so 8 / 4 and 6 / 3 both give 2. The third argument, 99, does
        // not show in the scale.
        Assert.Equal(new System.Numerics.Vector3(2, 2, 2), book.book!.LocalScale);
        int calls = 0;
        book.callBack = () => calls++;
        book.ShowNextPage(null);
        book.Stop();
        Assert.Equal(1, calls);
        // Stop invokes the callback but leaves isPlaying set, so callers cannot read it as the end
        // of the turn.
        Assert.True(book.isPlaying);
    }
}
