using Engine;
using Engine.Rendering;
using Engine.UI;

namespace FrameWork;

public static partial class Utils
{
    /// <summary>Loads the material for the user and gives it to the image when it arrives; returns at once.</summary>
    public static void SetMaterial(IManagedResourceUser user, Image image, string folder, string name) =>
        ResourceManager.LoadAsset<Material>(user, folder, name, material =>
        {
            if (material != null && image.Alive()) image.Material = material;
        });

    /// <summary>Loads the material for the user and gives it to the sprite renderer when it arrives; returns at once.</summary>
    public static void SetMaterial(IManagedResourceUser user, SpriteRenderer renderer, string folder, string name) =>
        ResourceManager.LoadAsset<Material>(user, folder, name, material =>
        {
            if (material != null && renderer.Alive()) renderer.SharedMaterial = material;
        });

    /// <summary>
    /// Sets the float on the first child, in each sibling list, whose renderer's own material has it;
    /// the rest of that list is skipped. Children without one are searched below first.
    /// </summary>
    public static void SetChildMaterialFloat(Transform transform, string property, float value)
    {
        foreach (var child in Required(transform).Children)
        {
            if (!child.IsAlive) continue;
            var material = child.SceneObject.GetComponent<Renderer>()?.Material;
            if (material != null && material.HasFloat(property))
            {
                material.SetFloat(property, value);
                return;
            }
            SetChildMaterialFloat(child, property, value);
        }
    }

    /// <summary>Seconds of the first clip of the animator's controller; 0 without an animator, a controller or clips.</summary>
    public static float GetAnimatorClipLength(Animator? animator)
    {
        var controller = animator.Alive() ? animator!.Controller : null;
        if (controller == null || controller.AnimationClips.Count == 0) return 0f;
        return controller.AnimationClips[0].EffectiveLength;
    }

    /// <summary>Switches the depth-of-field effect of the object's volume.</summary>
    public static void SetVolumeDepth(SceneObject? obj, bool enabled)
    {
        if (!obj.Alive())
        {
            Log.Error("参数obj为空");
            return;
        }
        var volume = obj!.GetComponent<Volume>();
        if (volume == null)
        {
            Log.Error("对象 " + obj.Name + " Volume组件为空");
            return;
        }
        if (volume.Profile == null || !volume.Profile.TryGet<DepthOfField>(out var depthOfField))
        {
            Log.Error("Volume组件中没有找到DepthOfField属性");
            return;
        }
        depthOfField.Active = enabled;
    }

    /// <summary>Stacks the UI camera on the main camera and loads the camera rig's blends for it.</summary>
    public static void CutCamera(SceneObject? mainCameraObject, string blendFolder, string blendName)
    {
        var camera = mainCameraObject.Alive() ? mainCameraObject!.GetComponent<Camera>() : null;
        if (camera == null)
        {
            Log.Error("[CutCamera] Main Camera Not Found");
            return;
        }
        var overlay = UIManager.instance.uiCamera?.GetComponent<AppendOverlay>();
        if (overlay == null)
        {
            Log.Error("[CutCamera] the UI camera has no AppendOverlay");
            return;
        }
        overlay.CutCamera(camera, blendFolder, blendName);
    }
}
