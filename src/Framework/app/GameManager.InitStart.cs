/*
 * Ensures the launch scene has a patch window and an edge object, building each from a built-in
 * template only when its lookup finds none. InitStart gets each copy from InstantiateBuiltin,
 * activates it and passes it to PlaceUnder with the root it looked up once. A missing template, or
 * a missing or inactive root when something must be placed, throws and ends the sequence.
 */
using System.Numerics;
using Engine;

namespace FrameWork;

public sealed partial class GameManager
{
    public const string PatchWindowTemplate = "PatchWindow";
    public const string UIEdgeTemplate = "UIEdge";
    private const string UIRootRootPath = "UIRoot/Root";

    /// <summary>Places the built-in patch window and the "UIEdge" object under "UIRoot/Root" when they are missing.</summary>
    private void InitStart()
    {
        var patchWindow = SceneObject.FindFirstOfType<PatchWindow>();
        // May be null here; PlaceUnder checks it only when an object has to be attached.
        var root = SceneObject.Find(UIRootRootPath);
        if (!patchWindow.Alive())
        {
            var instance = InstantiateBuiltin(PatchWindowTemplate);
            if (instance.GetComponent<PatchWindow>() == null)
                throw new InvalidOperationException("the built-in template " + PatchWindowTemplate + " has no PatchWindow");
            instance.SetActive(true);
            PlaceUnder(instance, root);
        }
        if (SceneObject.Find(UIRootRootPath + "/" + UIEdgeTemplate) == null)
        {
            var edge = InstantiateBuiltin(UIEdgeTemplate);
            // The lookup above goes by name, so a copy named otherwise would be added again on
            // another call.
            edge.Name = UIEdgeTemplate;
            edge.SetActive(true);
            PlaceUnder(edge, root);
        }
    }

    private static SceneObject InstantiateBuiltin(string name)
    {
        var template = BuiltinResources.Load<ObjectTemplate>(name)
            ?? throw new InvalidOperationException("the built-in template " + name + " is missing");
        return template.Instantiate();
    }

    private static void PlaceUnder(SceneObject child, SceneObject? root)
    {
        if (root == null || !root.ActiveInHierarchy)
            throw new InvalidOperationException("the launch scene has no active object at " + UIRootRootPath);
        child.Transform.SetParent(root.Transform, false);
        // Scale and position are local, so they are set after parenting, relative to the root.
        child.Transform.LocalScale = Vector3.One;
        child.Transform.LocalPosition = Vector3.Zero;
    }
}
