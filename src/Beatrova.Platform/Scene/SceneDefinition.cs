namespace Beatrova.Platform.Scene;

/// <summary>
/// How a scene is made. <see cref="Preload"/> does the scene's loading work in steps (textures,
/// templates, audio), yielding its progress from 0 to 1 after each step; <see cref="Build"/>
/// then creates the scene's objects when the scene is let in.
/// </summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action<GameScene> build, Func<IEnumerable<float>>? preload = null)
    {
        Name = name;
        BuildAction = build;
        PreloadAction = preload;
    }

    public string Name { get; }

    internal Action<GameScene> BuildAction { get; }

    internal Func<IEnumerable<float>>? PreloadAction { get; }
}
