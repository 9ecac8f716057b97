using System.Text;
using Beatrova.Platform.Graphics;

namespace Beatrova.Desktop.Graphics;

/// <summary>One laid-out line: a range of the text and its width in design pixels.</summary>
internal struct TextLine
{
    public int Start;
    public int End;
    public float Width;
}

/// <summary>
/// Breaks a text into lines (at line feeds, and at spaces when wrapping into a width; a word
/// wider than the box is broken between characters) and places the lines in a box by its
/// alignment. The line buffer is reused, so laying out allocates nothing once warm.
/// </summary>
internal sealed class TextLayout
{
    private TextLine[] _lines = new TextLine[8];

    public int LineCount { get; private set; }

    public ReadOnlySpan<TextLine> Lines => _lines.AsSpan(0, LineCount);

    /// <summary>Width of the widest line.</summary>
    public float Width { get; private set; }

    public float FontSize { get; private set; }

    public float LineHeight { get; private set; }

    /// <summary>Height of the block: every line's pitch except the last, which counts one font size.</summary>
    public float Height => LineCount == 0 ? 0f : ((LineCount - 1) * LineHeight) + FontSize;

    public void Layout(string text, float fontSize, float lineSpacing, float maxWidth, bool wrap, IGlyphMetrics metrics)
    {
        LineCount = 0;
        Width = 0f;
        FontSize = fontSize;
        LineHeight = fontSize * (lineSpacing > 0f ? lineSpacing : 1f);
        var canWrap = wrap && maxWidth > 0f;
        var span = text.AsSpan();
        var spaceAdvance = metrics.Advance(' ') * fontSize;

        var lineStart = 0;
        var lineWidth = 0f;
        var lastSpace = -1;
        var widthBeforeSpace = 0f;
        var widthAfterSpace = 0f;
        var i = 0;
        while (i < span.Length)
        {
            var ch = span[i];
            if (ch == '\n')
            {
                AddLine(span, lineStart, i, lineWidth, spaceAdvance);
                i++;
                lineStart = i;
                lineWidth = 0f;
                lastSpace = -1;
                continue;
            }

            if (Rune.DecodeFromUtf16(span[i..], out var rune, out var used) != System.Buffers.OperationStatus.Done)
            {
                rune = Rune.ReplacementChar;
                used = 1;
            }

            if (ch == '\r')
            {
                i += used;
                continue;
            }

            var advance = metrics.Advance(rune.Value) * fontSize;
            if (canWrap && ch != ' ' && i > lineStart && lineWidth + advance > maxWidth)
            {
                if (lastSpace >= lineStart)
                {
                    AddLine(span, lineStart, lastSpace, widthBeforeSpace, spaceAdvance);
                    lineStart = lastSpace + 1;
                    lineWidth = widthAfterSpace;
                }
                else
                {
                    AddLine(span, lineStart, i, lineWidth, spaceAdvance);
                    lineStart = i;
                    lineWidth = 0f;
                }

                lastSpace = -1;
            }

            if (ch == ' ')
            {
                lastSpace = i;
                widthBeforeSpace = lineWidth;
                widthAfterSpace = 0f;
            }
            else
            {
                widthAfterSpace += advance;
            }

            lineWidth += advance;
            i += used;
        }

        AddLine(span, lineStart, span.Length, lineWidth, spaceAdvance);
    }

    /// <summary>Top-left of the block's first line inside a box (x, y, width, height; y down).</summary>
    public float BlockTop(float boxY, float boxHeight, TextAlign align) => align switch
    {
        TextAlign.MiddleLeft or TextAlign.MiddleCenter or TextAlign.MiddleRight => boxY + ((boxHeight - Height) / 2f),
        TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => boxY + boxHeight - Height,
        _ => boxY,
    };

    /// <summary>Left edge of one line inside a box.</summary>
    public static float LineLeft(float boxX, float boxWidth, float lineWidth, TextAlign align) => align switch
    {
        TextAlign.UpperCenter or TextAlign.MiddleCenter or TextAlign.LowerCenter => boxX + ((boxWidth - lineWidth) / 2f),
        TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => boxX + boxWidth - lineWidth,
        _ => boxX,
    };

    private void AddLine(ReadOnlySpan<char> text, int start, int end, float width, float spaceAdvance)
    {
        // Spaces at the end of a line take no room.
        while (end > start && text[end - 1] == ' ')
        {
            end--;
            width -= spaceAdvance;
        }

        if (LineCount == _lines.Length)
        {
            Array.Resize(ref _lines, _lines.Length * 2);
        }

        width = Math.Max(width, 0f);
        _lines[LineCount++] = new TextLine { Start = start, End = end, Width = width };
        Width = Math.Max(Width, width);
    }
}
