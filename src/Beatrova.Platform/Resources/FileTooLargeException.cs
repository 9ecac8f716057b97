namespace Beatrova.Platform.Resources;

/// <summary>A file longer than its reader allows.</summary>
public sealed class FileTooLargeException(string message, long length) : IOException(message)
{
    /// <summary>The length found (at least this many bytes).</summary>
    public long Length { get; } = length;
}
