using Beatrova.Platform.Graphics;
using Beatrova.Platform.Input;

namespace Beatrova.Platform.Hosting;

/// <summary>Turns this frame's pointer and keyboard input into UI events (presses, clicks, drags, scrolls).</summary>
public interface IUiEventDispatcher
{
    void Process(InputState input);
}

/// <summary>Walks what is active and visible and fills the frame's draw list.</summary>
public interface ISceneRenderer
{
    void Build(DrawList list);
}
