namespace Roadwise.Engine;

/// <summary>
/// Text in a rectangle. The engine does not know fonts: the host measures text through
/// <see cref="Measure"/>, and <see cref="Lines"/> wraps with it. Without a measure (headless runs)
/// the text breaks only at its own line breaks. Labels do not catch the pointer unless asked, so a
/// caption over the road view or on a button leaves the input to what lies beneath.
/// </summary>
public sealed class Label : Graphic
{
    private readonly List<string> _lines = new();
    private string _text = "";
    private float _fontSize = 24f;
    private bool _wrap;

    private bool _linesValid;
    private string _linesText = "";
    private float _linesFontSize;
    private float _linesWidth;
    private bool _linesWrap;
    private bool _linesFit;
    private float _fitScale = 1f;
    private Func<string, float, float>? _linesMeasure;

    public Label()
    {
        RaycastTarget = false;
    }

    /// <summary>Width of a text at a font size, both in the same units; installed by the host that owns the fonts.</summary>
    public static Func<string, float, float>? Measure { get; set; }

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    /// <summary>Text height in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = MathF.Max(0f, value);
    }

    /// <summary>Distance between lines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    public TextAlignment Alignment { get; set; } = TextAlignment.MiddleCenter;

    /// <summary>Break lines that are wider than the rectangle at spaces (inside a word when the word alone is too wide).</summary>
    public bool Wrap
    {
        get => _wrap;
        set => _wrap = value;
    }

    public bool Bold { get; set; }

    /// <summary>
    /// Draw a line that is wider than the rectangle smaller, just small enough to fit (a caption
    /// in a language with long words); a wrapping label wraps instead.
    /// </summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or less where <see cref="ShrinkToFit"/> needs it.</summary>
    public float DrawnFontSize
    {
        get
        {
            _ = Lines;
            return _fontSize * _fitScale;
        }
    }

    /// <summary>The lines to draw, worked out again only when the text, size, width, wrapping or measure changed.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            var measure = Measure;
            var wraps = _wrap && measure is not null;
            var fits = ShrinkToFit && !_wrap && measure is not null;
            var width = wraps || fits ? RectTransform.LocalRect.Width : 0f;
            if (!_linesValid || !string.Equals(_linesText, _text, StringComparison.Ordinal) || _linesFontSize != _fontSize
                || _linesWidth != width || _linesWrap != wraps || _linesFit != fits || _linesMeasure != measure)
            {
                _linesText = _text;
                _linesFontSize = _fontSize;
                _linesWidth = width;
                _linesWrap = wraps;
                _linesFit = fits;
                _linesMeasure = measure;
                _linesValid = true;
                Break(_text, _fontSize, wraps ? measure : null, width, _lines);
                _fitScale = fits ? FitScale(_lines, _fontSize, measure!, width) : 1f;
            }
            return _lines;
        }
    }

    internal override void AddDrawItems(List<UiDrawItem> items, in DrawContext context)
    {
        if (_text.Length == 0)
        {
            return;
        }
        items.Add(new UiDrawItem(this, UiDrawKind.Text, context.ScreenRect, Multiply(Color, context), 0f, null, new UiRect(0f, 0f, 1f, 1f), 1f,
            DrawnFontSize * context.PixelScale, context.Rotation, context.Pivot));
    }

    private static void Break(string text, float fontSize, Func<string, float, float>? measure, float width, List<string> lines)
    {
        lines.Clear();
        if (text.Length == 0)
        {
            return;
        }
        var paragraphs = text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n');
        foreach (var paragraph in paragraphs)
        {
            if (measure is null || width <= 0f || measure(paragraph, fontSize) <= width)
            {
                lines.Add(paragraph);
                continue;
            }
            var words = paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            string? line = null;
            foreach (var w in words)
            {
                var word = w;
                if (line is not null)
                {
                    var longer = line + " " + word;
                    if (measure(longer, fontSize) <= width)
                    {
                        line = longer;
                        continue;
                    }
                    lines.Add(line);
                    line = null;
                }
                while (word.Length > 1 && measure(word, fontSize) > width)
                {
                    var fit = LongestFittingPrefix(word, fontSize, width, measure);
                    lines.Add(word[..fit]);
                    word = word[fit..];
                }
                line = word;
            }
            lines.Add(line ?? "");
        }
    }

    private static float FitScale(List<string> lines, float fontSize, Func<string, float, float> measure, float width)
    {
        var widest = 0f;
        for (var i = 0; i < lines.Count; i++)
        {
            widest = MathF.Max(widest, measure(lines[i], fontSize));
        }
        return width > 0f && widest > width ? width / widest : 1f;
    }

    /// <summary>At least one character, so a rectangle narrower than a letter still makes progress.</summary>
    private static int LongestFittingPrefix(string word, float fontSize, float width, Func<string, float, float> measure)
    {
        int low = 1, high = word.Length - 1;
        var best = 1;
        while (low <= high)
        {
            var mid = (low + high) / 2;
            if (measure(word[..mid], fontSize) <= width)
            {
                best = mid;
                low = mid + 1;
            }
            else
            {
                high = mid - 1;
            }
        }
        return best;
    }
}
