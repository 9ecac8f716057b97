namespace Beatrova.Platform.Storage;

/// <summary>
/// Files replaced whole: the new content goes to a temporary file beside the target, which is
/// then renamed over it, so a crash leaves the old file or the new one, never half of one. The
/// temporary file is always made new (O_EXCL): whatever was left under its name, a file or a
/// link someone placed there, is removed first and never written through. A failed write
/// removes its temporary file.
/// </summary>
public static class AtomicFile
{
    public const string TemporarySuffix = ".tmp";

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/>.</summary>
    /// <exception cref="IOException">The folder or the disk refused; the old file is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = true, string temporarySuffix = TemporarySuffix)
    {
        var temporary = path + temporarySuffix;
        try
        {
            using (var stream = CreateNew(temporary))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>Writes what <paramref name="write"/> puts into the stream to <paramref name="path"/>.</summary>
    /// <exception cref="IOException">The folder or the disk refused; the old file is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static void Write(string path, Action<Stream> write, bool flushToDisk = false, string temporarySuffix = TemporarySuffix)
    {
        ArgumentNullException.ThrowIfNull(write);
        var temporary = path + temporarySuffix;
        try
        {
            using (var stream = CreateNew(temporary))
            {
                write(stream);
                stream.Flush(flushToDisk);
            }

            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    /// <summary>
    /// Copies <paramref name="source"/> to <paramref name="target"/>, replacing a file there but
    /// never writing through a link placed under the target's name.
    /// </summary>
    /// <exception cref="IOException">The copy failed.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static void CopyOver(string source, string target)
    {
        // File.Copy's own overwrite opens the target and writes through a link.
        RemoveEntry(target);
        File.Copy(source, target, overwrite: false);
    }

    /// <summary>
    /// A new, empty file at <paramref name="path"/>, open for writing; a file or link already
    /// there is removed first, never opened.
    /// </summary>
    /// <exception cref="IOException">The file could not be made.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static FileStream CreateNew(string path)
    {
        RemoveEntry(path);
        return new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
    }

    /// <summary>Deletes temporary files a crash left in <paramref name="folder"/> (names ending in <paramref name="suffix"/>); returns how many.</summary>
    public static int RemoveLeftovers(string folder, string suffix = TemporarySuffix)
    {
        var removed = 0;
        try
        {
            if (!Directory.Exists(folder))
            {
                return 0;
            }

            foreach (var leftover in Directory.EnumerateFiles(folder, "*" + suffix))
            {
                if (TryDelete(leftover))
                {
                    removed++;
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be listed holds nothing this run will trip over.
        }

        return removed;
    }

    /// <summary>Deletes the file (or link: never its target); false when it stayed.</summary>
    public static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    // File.Delete removes a link itself, not what it points to, and is quiet when nothing is there.
    private static void RemoveEntry(string path) => File.Delete(path);
}
