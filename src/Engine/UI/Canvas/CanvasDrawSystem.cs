namespace Engine.UI;

/// <summary>Draws every enabled canvas onto the render device, batches in sorting order, graphics in hierarchy order.</summary>
internal sealed class CanvasDrawSystem : IFrameSystem
{
    private UIDrawContext? _context;

    public void OnRender(IRenderDevice device)
    {
        UIPass.Prepare();
        var frame = UIFrame.Shared.Update();
        if (_context?.Device != device) _context = new UIDrawContext(device);
        var context = _context;
        foreach (var batch in frame.Batches)
        {
            Rect? clip = null;
            foreach (var item in batch.Items)
            {
                var itemClip = frame.ClipOf(item);
                if (itemClip != clip)
                {
                    if (clip != null) device.PopClip();
                    clip = itemClip;
                    if (clip is { } c) device.PushClip(c);
                }
                float alpha = frame.AlphaOf(item);
                if (alpha <= 0f || !item.Graphic.IsAlive) continue;
                context.Alpha = alpha;
                try { item.Graphic.OnDraw(context); }
                catch (Exception e) { Log.Exception(e); }
            }
            if (clip != null) device.PopClip();
        }
    }
}
