namespace Engine.UI;

/// <summary>Draws every enabled canvas onto the render device, batches in sorting order, graphics in hierarchy order.</summary>
internal sealed class CanvasDrawSystem : IFrameSystem
{
    public void OnRender(IRenderDevice device)
    {
        UIPass.Prepare();
        var frame = UIFrame.Collect();
        var context = new UIDrawContext(device);
        foreach (var batch in frame.Batches)
        {
            Rect? clip = null;
            foreach (var item in batch.Items)
            {
                if (item.Clip != clip)
                {
                    if (clip != null) device.PopClip();
                    clip = item.Clip;
                    if (clip is { } c) device.PushClip(c);
                }
                if (item.Alpha <= 0f || !item.Graphic.IsAlive) continue;
                context.Alpha = item.Alpha;
                try { item.Graphic.OnDraw(context); }
                catch (Exception e) { Log.Exception(e); }
            }
            if (clip != null) device.PopClip();
        }
    }
}
