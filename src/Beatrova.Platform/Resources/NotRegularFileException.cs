namespace Beatrova.Platform.Resources;

/// <summary>A FIFO, device, socket or folder where a file was to be read.</summary>
public sealed class NotRegularFileException(string message, string kind) : IOException(message)
{
    /// <summary>What is there instead, in words ("a FIFO", "a character device").</summary>
    public string Kind { get; } = kind;
}
