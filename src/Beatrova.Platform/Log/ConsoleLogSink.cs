namespace Beatrova.Platform.Log;

/// <summary>Plain lines to standard output, error lines to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(string line, bool isError)
    {
        if (isError)
        {
            Console.Error.WriteLine(line);
        }
        else
        {
            Console.Out.WriteLine(line);
        }
    }
}
