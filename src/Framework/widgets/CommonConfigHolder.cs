using Engine;

namespace FrameWork;

/// <summary>A described list of texts for game code to read.</summary>
public sealed class CommonConfigHolder : Script
{
    public string _desc = string.Empty;
    public string[] configs = Array.Empty<string>();
}
