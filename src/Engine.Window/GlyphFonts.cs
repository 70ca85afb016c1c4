using System.Text;
using Rl = Raylib_cs;

namespace Engine.Hosting.Window;

/// <summary>
/// Raylib fonts made from one font face, one per pixel size. They hold glyphs only for the code
/// points drawn so far; when text brings new ones, the set grows and every size is rebuilt on
/// its next use.
/// </summary>
internal sealed class GlyphFonts : IDisposable
{
    private const int MinSize = 4;
    private const int MaxSize = 256;
    private const int MaxCachedSizes = 16;

    private readonly byte[]? _face;
    private readonly HashSet<int> _codepoints = new();
    private readonly Dictionary<int, Rl.Font> _bySize = new();
    private int[] _codepointArray = Array.Empty<int>();
    private bool _stale = true;

    /// <param name="face">The face's bytes; null falls back to Raylib's built-in Latin font.</param>
    public GlyphFonts(byte[]? face)
    {
        _face = face;
        for (int c = 32; c < 127; c++) _codepoints.Add(c);
    }

    public bool HasFace => _face != null;

    /// <summary>Bumped whenever the atlases are rebuilt (measures taken before may differ).</summary>
    public int Generation { get; private set; }

    /// <summary>Pixel size used for a requested size.</summary>
    public static int PixelSize(float fontSize) => Math.Clamp((int)MathF.Round(fontSize), MinSize, MaxSize);

    /// <summary>Adds the text's code points to the glyph set; true if any was new.</summary>
    public bool Include(string text)
    {
        bool grew = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value < 32 || Rune.IsControl(rune)) continue;
            if (_codepoints.Add(rune.Value)) grew = true;
        }
        if (grew) _stale = true;
        return grew;
    }

    public Rl.Font Get(float fontSize)
    {
        if (_face == null) return Rl.Raylib.GetFontDefault();
        if (_stale) UnloadAll();
        int size = PixelSize(fontSize);
        if (_bySize.TryGetValue(size, out var font)) return font;
        if (_bySize.Count >= MaxCachedSizes) UnloadAll();

        font = LoadPacked(_face, size, _codepointArray);
        Rl.Raylib.SetTextureFilter(font.Texture, Rl.TextureFilter.Bilinear);
        _bySize[size] = font;
        return font;
    }

    /// <summary>
    /// Rasterises the glyphs and packs them with the rectangle packer, which places each glyph by its
    /// real height and leaves out (with a warning) any glyph that does not fit, so a large glyph set
    /// never writes past the atlas (the row packer of the one-call load can, and the process crashes).
    /// </summary>
    private static unsafe Rl.Font LoadPacked(byte[] face, int size, int[] codepoints)
    {
        const int padding = 4;
        fixed (byte* data = face)
        fixed (int* points = codepoints)
        {
            Rl.GlyphInfo* glyphs = Rl.Raylib.LoadFontData(data, face.Length, size, points, codepoints.Length, Rl.FontType.Default);
            if (glyphs == null) return Rl.Raylib.LoadFontFromMemory(".ttf", face, size, codepoints, codepoints.Length);
            Rl.Rectangle* recs = null;
            Rl.Image atlas = Rl.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, padding, 1);
            var font = new Rl.Font
            {
                BaseSize = size,
                GlyphCount = codepoints.Length,
                GlyphPadding = padding,
                Glyphs = glyphs,
                Recs = recs,
                Texture = Rl.Raylib.LoadTextureFromImage(atlas),
            };
            Rl.Raylib.UnloadImage(atlas);
            return font;
        }
    }

    private void UnloadAll()
    {
        if (_bySize.Count > 0)
        {
            // Quads already batched may still sample the old atlases.
            Rl.Rlgl.DrawRenderBatchActive();
            foreach (var f in _bySize.Values) Rl.Raylib.UnloadFont(f);
            _bySize.Clear();
        }
        Generation++;
        if (_stale)
        {
            _codepointArray = _codepoints.Order().ToArray();
            _stale = false;
        }
    }

    public void Dispose()
    {
        foreach (var f in _bySize.Values) Rl.Raylib.UnloadFont(f);
        _bySize.Clear();
    }
}
