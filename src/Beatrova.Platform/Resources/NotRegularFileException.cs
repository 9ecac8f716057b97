namespace Beatrova.Platform.Resources;

/// <summary>A FIFO, device, socket or folder where a file was to be read.</summary>
public sealed class NotRegularFileException(string message) : IOException(message);
