using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A text drawn inside its rect: aligned by <see cref="Alignment"/>, wrapped at the rect's width
/// when <see cref="Wrap"/> is on (otherwise it overflows horizontally). Sizes are in canvas units
/// and measured through the render device.
/// </summary>
public class Text : Graphic, IPreferredSize
{
    private string _text = string.Empty;
    private float _fontSize = 14f;

    public string Value
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = value > 0f ? value : 1f;
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool Wrap { get; set; } = true;

    /// <summary>Width of the widest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            float w = 0;
            foreach (var l in TextLayout.Lines(_text, _fontSize, null, _measureLines ??= new List<string>())) w = MathF.Max(w, TextLayout.Measure(l, _fontSize).X);
            return w;
        }
    }

    /// <summary>Height of the lines as laid out at the current width.</summary>
    public float PreferredHeight => LayoutLines().Count * TextLayout.LineHeight(_fontSize);

    bool IPreferredSize.TryGetPreferredSize(out Vector2 size)
    {
        size = new Vector2(PreferredWidth, PreferredHeight);
        return true;
    }

    [Transient] private List<string>? _measureLines;

    // The lines of the last layout, kept while text, size, width and device stay the same.
    [Transient] private List<string>? _lines;
    [Transient] private string? _linesText;
    [Transient] private float _linesFontSize;
    [Transient] private float? _linesWidth;
    [Transient] private IRenderDevice? _linesDevice;

    private List<string> LayoutLines()
    {
        float? width = Wrap ? RectTransform.Rect.Width : null;
        var device = TextLayout.Device;
        if (_lines == null || !ReferenceEquals(_linesText, _text) || _linesFontSize != _fontSize || _linesWidth != width || _linesDevice != device)
        {
            _lines = TextLayout.Lines(_text, _fontSize, width, _lines ?? new List<string>());
            _linesText = _text;
            _linesFontSize = _fontSize;
            _linesWidth = width;
            _linesDevice = device;
        }
        return _lines;
    }

    protected internal override void OnDraw(UIDrawContext context)
    {
        if (_text.Length == 0) return;
        var color = context.Resolve(this);
        if (color.A <= 0f) return;
        var rt = RectTransform;
        Rect r = rt.Rect;
        var lines = LayoutLines();
        float lineHeight = TextLayout.LineHeight(_fontSize);
        float blockHeight = lines.Count * lineHeight;
        float top = r.YMax - (r.Height - blockHeight) * Alignment.FromTop();
        float scale = rt.LossyScale.Y;
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i];
            if (line.Length == 0) continue;
            float width = TextLayout.Measure(line, _fontSize).X;
            float x = r.XMin + (r.Width - width) * Alignment.Horizontal();
            var world = rt.TransformPoint(new Vector3(x, top - i * lineHeight, 0));
            context.DrawText(line, new Vector2(world.X, world.Y), _fontSize * scale, color);
        }
    }
}
