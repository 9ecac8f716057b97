using System.Numerics;

namespace Beatrova.Platform.Graphics;

/// <summary>Draws a frame's draw list into a window (or nowhere, headless).</summary>
public interface IRenderBackend
{
    void Render(DrawList list);
}

/// <summary>Measures text as the backend will draw it.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in design pixels of one line of text.</summary>
    Vector2 Measure(string text, float fontSize);
}

/// <summary>Headless measurement: a fixed advance per character, close to a bold sans font.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(string text, float fontSize) => new(text.Length * fontSize * 0.6f, fontSize);
}

/// <summary>A backend that draws nothing (tests, benchmarks of game logic).</summary>
public sealed class NullRenderBackend : IRenderBackend
{
    public int FramesRendered { get; private set; }

    public DrawList? LastList { get; private set; }

    public void Render(DrawList list)
    {
        FramesRendered++;
        LastList = list;
    }
}
