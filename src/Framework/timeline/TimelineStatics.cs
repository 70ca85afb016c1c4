namespace Timeline;

/// <summary>The timeline tracks' process-wide state, put back at each engine run.</summary>
internal static class TimelineStatics
{
    internal static void Reset()
    {
        FrameWork.SingletonObject<FrameWork.TimelineManager>.Dispose();
        TimeDilationMixerBehaviour.ResetStatics();
        PauseTimelinePlayable.ResetStatics();
    }
}
