namespace Engine.Rendering;

public static partial class QualitySettings
{
    private static int _masterTextureLimit;

    /// <summary>
    /// How many mip levels textures drop (0 full size, 1 half, ...). Every write, of the same value too,
    /// is raised to <see cref="MasterTextureLimitWritten"/> so that whoever holds textures applies it again.
    /// </summary>
    public static int MasterTextureLimit
    {
        get => _masterTextureLimit;
        set
        {
            _masterTextureLimit = Math.Max(0, value);
            MasterTextureLimitWritten?.Invoke(_masterTextureLimit);
        }
    }

    public static event Action<int>? MasterTextureLimitWritten;

    internal static void ResetTextureLimit()
    {
        _masterTextureLimit = 0;
        MasterTextureLimitWritten = null;
    }
}
