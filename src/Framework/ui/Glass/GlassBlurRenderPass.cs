/*
 * Records and runs the glass blur for one requested shot. The feature calls Setup with the
 * camera's colour target before enqueueing the pass, and Execute does its work when
 * GlassCtrl.takeShot is set, clearing the flag afterwards. Two temporary textures swap roles
 * between the horizontal and vertical blur, a third carries the picture from stage to stage, and
 * FrameCleanup gives all three back.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;

namespace FrameWork;

/// <summary>
/// Copies the camera's picture, blurs it in three separable stages whose sample distance doubles
/// (2, 4, 8 pixels), and leaves the result in the feature's quarter-size texture.
/// </summary>
public sealed class GlassBlurRenderPass : ScriptableRenderPass
{
    private const string OffsetsProperty = "offsets";

    private CommandBuffer? cmd;
    private string cmdName = string.Empty;
    private RenderTargetHandle dest;
    private Material? m_blurMat;
    private RenderTexture? m_blurRt;
    private RenderTargetIdentifier source;
    private RenderTargetHandle m_temporaryColorTexture;
    private RenderTargetHandle blurredID;
    private RenderTargetHandle blurredID2;
    private FilteringSettings m_FilteringSettings;
    private readonly DrawingSettings drawingSettings = default;
    private RenderStateBlock m_RenderStateBlock;

    public GlassBlurRenderPass(GlassBlurRenderPassFeature.Settings settings)
    {
        Apply(settings);
        blurredID.Init("blurredID");
        blurredID2.Init("blurredID2");
        m_temporaryColorTexture.Init("_GlassBlurColorCopy");
        m_RenderStateBlock = new RenderStateBlock(RenderStateMask.Nothing);
    }

    /// <summary>
    /// Copies the settings into the pass, so a later change to them takes effect after another call
    /// here.
    /// </summary>
    public void Apply(GlassBlurRenderPassFeature.Settings settings)
    {
        PassEvent = settings.renderEvent;
        cmdName = settings.cmdName;
        m_blurMat = settings.blurMat;
        m_blurRt = settings.blurRt;
        int mask = settings.layerMask;
        m_FilteringSettings = new FilteringSettings(RenderQueueRange.All, mask, 1u << (mask - 1));
    }

    public FilteringSettings FilteringSettings => m_FilteringSettings;

    public void Setup(RenderTargetIdentifier src, RenderTargetHandle destination)
    {
        source = src;
        dest = destination;
    }

    public override void Execute(ScriptableRenderContext context, ref RenderingData renderingData)
    {
        // GlassCtrl raises the flag on each update while glass is shown; without it the blur
        // texture keeps its last picture.
        if (renderingData.CameraData.IsSceneViewCamera || !GlassCtrl.takeShot) return;
        cmd = CommandBufferPool.Get(cmdName);

        int w = Screen.Width, h = Screen.Height;
        Span<Vector2> stages = stackalloc Vector2[3];
        // Sizes used for the sample step, not for the textures, which keep the camera's size. At
        // width 1920 the steps 2/1920, 2/960 and 2/480 equal 2, 4 and 8 screen pixels.
        stages[0] = new Vector2(w, h);
        stages[1] = new Vector2(w / 2, h / 2);
        stages[2] = new Vector2(w / 4, h / 4);

        context.DrawRenderers(drawingSettings, m_FilteringSettings, m_RenderStateBlock);
        cmd.Clear();

        var desc = renderingData.CameraData.CameraTargetDescriptor;
        desc.DepthBufferBits = 0;
        cmd.GetTemporaryRT(m_temporaryColorTexture.Id, desc, FilterMode.Bilinear);
        cmd.Blit(source, m_temporaryColorTexture.Identifier());

        for (int i = 0; i < 3; i++)
        {
            cmd.GetTemporaryRT(blurredID.Id, desc, FilterMode.Bilinear);
            cmd.GetTemporaryRT(blurredID2.Id, desc, FilterMode.Bilinear);
            cmd.Blit(m_temporaryColorTexture.Identifier(), blurredID.Identifier());
            // Recorded in the buffer in order, so the following blit sees this horizontal step and
            // the second one the vertical step. The blur goes to the other texture and back
            // because a blit should not read the texture it writes.
            cmd.SetGlobalVector(OffsetsProperty, new Vector4(2f / stages[i].X, 0, 0, 0));
            cmd.Blit(blurredID.Identifier(), blurredID2.Identifier(), m_blurMat);
            cmd.SetGlobalVector(OffsetsProperty, new Vector4(0, 2f / stages[i].Y, 0, 0));
            cmd.Blit(blurredID2.Identifier(), blurredID.Identifier(), m_blurMat);
            // Feeds the result into the next stage, so the blurs build on one another.
            cmd.Blit(blurredID.Identifier(), m_temporaryColorTexture.Identifier());
        }

        // The copy shrinks the picture to the target's size. With no target the shot still counts
        // as taken, since the flag is cleared either way.
        if (m_blurRt != null) cmd.Blit(blurredID.Identifier(), m_blurRt);
        GlassCtrl.takeShot = false;
        context.ExecuteCommandBuffer(cmd);
        CommandBufferPool.Release(cmd);
        // The buffer now belongs to the pool, so the field must not keep it.
        cmd = null;
    }

    public override void FrameCleanup(CommandBuffer cleanup)
    {
        // Releases the textures when Setup was given the camera target, which is what the feature
        // passes.
        if (!dest.Equals(RenderTargetHandle.CameraTarget)) return;
        cleanup.ReleaseTemporaryRT(m_temporaryColorTexture.Id);
        cleanup.ReleaseTemporaryRT(blurredID.Id);
        cleanup.ReleaseTemporaryRT(blurredID2.Id);
    }
}
