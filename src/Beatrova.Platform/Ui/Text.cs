using System.Numerics;
using Beatrova.Platform.Graphics;
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Scene;

namespace Beatrova.Platform.Ui;

/// <summary>
/// A text in the element's rectangle. With <see cref="ShrinkToFit"/> the font size comes down
/// (not below <see cref="MinFontSize"/>) until the text fits the rectangle as the engine's text
/// measurer sees it. Labels take no pointer hits unless <see cref="Graphic.RaycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    private string _fitText = "";
    private float _fitFontSize;
    private float _fitMin;
    private Vector2 _fitBox;
    private bool _fitWrap;
    private float _fitLineSpacing;
    private ITextMeasurer? _fitMeasurer;
    private float _fitted;
    private string? _preferredText;
    private float _preferredFontSize;
    private float _preferredLineSpacing;
    private ITextMeasurer? _preferredMeasurer;
    private Vector2 _preferred;

    public Text()
    {
        RaycastTarget = false;
    }

    public string Value { get; set; } = "";

    public float FontSize { get; set; } = 28f;

    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;

    /// <summary>Breaks lines at spaces to stay inside the rectangle's width.</summary>
    public bool Wrap { get; set; } = true;

    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    /// <summary>Line advance as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;

    public bool ShrinkToFit { get; set; }

    public float MinFontSize { get; set; } = 10f;

    /// <summary>The size the text is drawn at (after shrinking to fit), in canvas units before scaling.</summary>
    public float DrawnFontSize => ShrinkToFit ? Fit() : FontSize;

    /// <summary>Width and height of the text on one line per paragraph at <see cref="FontSize"/>.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var m = Engine.TextMeasurer;
            if (ReferenceEquals(_preferredText, Value) && _preferredFontSize == FontSize && _preferredLineSpacing == LineSpacing && ReferenceEquals(_preferredMeasurer, m))
            {
                return _preferred;
            }

            _preferredText = Value;
            _preferredFontSize = FontSize;
            _preferredLineSpacing = LineSpacing;
            _preferredMeasurer = m;
            var width = 0f;
            var lines = 0;
            var lineHeight = FontSize;
            foreach (var line in Value.Split('\n'))
            {
                var size = m.Measure(line, FontSize);
                width = MathF.Max(width, size.X);
                lineHeight = MathF.Max(lineHeight, size.Y);
                lines++;
            }

            _preferred = new Vector2(width, lines == 0 ? 0f : lineHeight + ((lines - 1) * lineHeight * LineSpacing));
            return _preferred;
        }
    }

    protected internal override void PopulateDraw(in UiDrawContext context)
    {
        var text = Value;
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        var color = context.Finish(Color, Tint);
        if (color.A <= 0f)
        {
            return;
        }

        var scale = context.Scale;
        var size = DrawnFontSize * scale;
        if (size <= 0f)
        {
            return;
        }

        var outline = OutlineWidth > 0f ? context.Finish(OutlineColor, Tint) : default;
        context.List.AddText(text, context.ScreenBox(context.Rect), size, color, Alignment, Wrap, outline, OutlineWidth * scale, LineSpacing);
    }

    private float Fit()
    {
        var measurer = Engine.TextMeasurer;
        var box = GameObject.RectTransform?.Size ?? Vector2.Zero;
        if (ReferenceEquals(_fitText, Value) && _fitFontSize == FontSize && _fitMin == MinFontSize && _fitBox == box
            && _fitWrap == Wrap && _fitLineSpacing == LineSpacing && ReferenceEquals(_fitMeasurer, measurer))
        {
            return _fitted;
        }

        _fitText = Value;
        _fitFontSize = FontSize;
        _fitMin = MinFontSize;
        _fitBox = box;
        _fitWrap = Wrap;
        _fitLineSpacing = LineSpacing;
        _fitMeasurer = measurer;
        _fitted = ComputeFit(Value, FontSize, MathF.Min(MinFontSize, FontSize), box, Wrap, LineSpacing, measurer);
        return _fitted;
    }

    /// <summary>The largest whole font size from <paramref name="max"/> down to <paramref name="min"/> at which the text fits.</summary>
    internal static float ComputeFit(string text, float max, float min, Vector2 box, bool wrap, float lineSpacing, ITextMeasurer measurer)
    {
        if (Fits(text, max, box, wrap, lineSpacing, measurer))
        {
            return max;
        }

        var lo = (int)MathF.Ceiling(min);
        var hi = (int)MathF.Floor(max);
        if (hi <= lo)
        {
            return min;
        }

        // Bigger sizes never fit where smaller ones do not, so a binary search finds the largest.
        var best = min;
        while (lo <= hi)
        {
            var mid = (lo + hi) / 2;
            if (Fits(text, mid, box, wrap, lineSpacing, measurer))
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return best;
    }

    internal static bool Fits(string text, float size, Vector2 box, bool wrap, float lineSpacing, ITextMeasurer measurer)
    {
        var lines = 0;
        var lineHeight = size;
        foreach (var paragraph in text.Split('\n'))
        {
            var whole = measurer.Measure(paragraph, size);
            lineHeight = MathF.Max(lineHeight, whole.Y);
            if (whole.X <= box.X + 0.01f)
            {
                lines++;
                continue;
            }

            if (!wrap)
            {
                return false;
            }

            // A space between two words: a measurer that lays out like the window gives a lone
            // (trailing) space no width, which would make every wrapped line look narrower.
            var space = measurer.Measure("x x", size).X - measurer.Measure("xx", size).X;
            var lineWidth = 0f;
            var lineHasWord = false;
            foreach (var word in paragraph.Split(' '))
            {
                var w = measurer.Measure(word, size).X;
                if (w > box.X + 0.01f)
                {
                    return false;
                }

                var next = lineHasWord ? lineWidth + space + w : w;
                if (next > box.X + 0.01f)
                {
                    lines++;
                    lineWidth = w;
                }
                else
                {
                    lineWidth = next;
                }

                lineHasWord = true;
            }

            lines++;
        }

        var height = lines == 0 ? 0f : lineHeight + ((lines - 1) * lineHeight * lineSpacing);
        return height <= box.Y + 0.01f;
    }
}
