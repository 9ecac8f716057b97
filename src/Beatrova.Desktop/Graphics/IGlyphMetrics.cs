namespace Beatrova.Desktop.Graphics;

/// <summary>How far the pen moves for a character, per pixel of font size.</summary>
internal interface IGlyphMetrics
{
    float Advance(int codepoint);
}
