namespace FrameWork;

/// <summary>The global mask's look: a plain tint, a one-time blurred snapshot of the UI, or a live blur of the screen.</summary>
public enum MaskColorState
{
    Alpha = 0,
    UiBlur = 1,
    Blur = 2,
}
