/*
 * Keeps one set of lists per engine in the engine's Services, under this class's own type as key;
 * Current looks up the set of Engine.Current on each read.
 */
using Beatrova.Platform.Hosting;
using Beatrova.Platform.Ui;

namespace Beatrova.Platform.Graphics;

/// <summary>The enabled canvases, selectables and cameras of one engine, kept by their OnEnable/OnDisable.</summary>
internal sealed class RenderRegistry
{
    public List<Canvas> Canvases { get; } = new(8);

    public List<Selectable> Selectables { get; } = new(64);

    public List<Camera> Cameras { get; } = new(2);

    public static RenderRegistry Of(Engine engine)
    {
        if (!engine.Services.TryGetValue(typeof(RenderRegistry), out var found))
        {
            found = new RenderRegistry();
            // Stored at once, so later calls for the same engine get the same lists.
            engine.Services[typeof(RenderRegistry)] = found;
        }

        return (RenderRegistry)found;
    }

    public static RenderRegistry Current => Of(Engine.Current);
}
