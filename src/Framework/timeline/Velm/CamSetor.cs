using Engine;
using Engine.Rendering;

namespace Velm;

/// <summary>Makes the camera of its object render a depth texture.</summary>
public class CamSetor : Script
{
    private Camera? pCamera;

    protected override void OnCreate()
    {
        pCamera = GetComponent<Camera>();
        if (pCamera == null)
        {
            Log.Info("pC null");
            return;
        }
        pCamera.DepthTextureMode = DepthTextureMode.Depth;
    }
}
