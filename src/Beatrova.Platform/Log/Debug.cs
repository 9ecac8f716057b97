using Beatrova.Platform.Hosting;

namespace Beatrova.Platform.Log;

/// <summary>Game code's entry to the current engine's debug log.</summary>
public static class Debug
{
    public static void Log(string text) => Engine.Current.Log.Line(text);

    public static void LogError(string text) => Engine.Current.Log.Error(text);
}
