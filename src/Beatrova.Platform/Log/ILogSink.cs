namespace Beatrova.Platform.Log;

/// <summary>Somewhere debug lines go (the console, a file, memory for tests).</summary>
public interface ILogSink
{
    void Write(string line, bool isError);
}
