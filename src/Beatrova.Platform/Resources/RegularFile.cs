using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Beatrova.Platform.Resources;

/// <summary>
/// Reading a file that anyone may have put in the game's folders. Only a regular file is read:
/// on Linux it is opened without blocking (a FIFO or a device named like a settings file would
/// otherwise hang the open or the read) and its type is checked on the open descriptor, so it
/// cannot be swapped in between. Every read stops at a size limit, whatever the file claims
/// its size is (/dev/zero claims 0).
/// </summary>
public static partial class RegularFile
{
    private const int O_RDONLY = 0;
    private const int O_NOCTTY = 0x100;
    private const int O_NONBLOCK = 0x800;
    private const int O_CLOEXEC = 0x80000;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1;
    private const uint STATX_SIZE = 0x200;
    private const int S_IFMT = 0xF000;
    private const int S_IFREG = 0x8000;
    private const int ENOENT = 2;
    private const int ENOTDIR = 20;

    /// <summary>The file's bytes.</summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="NotRegularFileException">It is a FIFO, a device, a socket or a folder.</exception>
    /// <exception cref="FileTooLargeException">It is longer than <paramref name="maxBytes"/>.</exception>
    /// <exception cref="IOException">It cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var handle = OpenRegular(path, maxBytes, out var length);
        return ReadBounded(handle, path, length, maxBytes);
    }

    /// <summary>
    /// The file opened for reading (the caller reads it, within <paramref name="length"/> bytes),
    /// under the same rules as <see cref="ReadAllBytes"/>: for reading a big file straight into a
    /// buffer of its own.
    /// </summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="IOException">Not a regular file, too long, or unreadable.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static SafeFileHandle OpenRead(string path, long maxBytes, out long length)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        return OpenRegular(path, maxBytes, out length);
    }

    /// <summary>The file as UTF-8 text (a byte-order mark is dropped); the limit counts bytes.</summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="IOException">Not a regular file, too long, or unreadable.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var span = bytes.AsSpan();
        if (span.StartsWith("\uFEFF"u8))
        {
            span = span[3..];
        }

        return Encoding.UTF8.GetString(span);
    }

    /// <summary>The first <paramref name="count"/> bytes of a regular file (fewer when it is shorter), whatever its length: to tell what kind of file it is.</summary>
    /// <exception cref="FileNotFoundException">There is no such file.</exception>
    /// <exception cref="NotRegularFileException">It is a FIFO, a device, a socket or a folder.</exception>
    /// <exception cref="IOException">It cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static byte[] ReadStart(string path, int count)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        using var handle = OpenRegular(path, long.MaxValue, out _);
        var buffer = new byte[count];
        var total = 0;
        int read;
        while (total < count && (read = RandomAccess.Read(handle, buffer.AsSpan(total), total)) > 0)
        {
            total += read;
        }

        return total == count ? buffer : buffer[..total];
    }

    /// <summary>Whether something readable as a regular file is there (false for a FIFO, a device, a folder or nothing).</summary>
    public static bool IsRegular(string path)
    {
        try
        {
            using var handle = OpenRegular(path, long.MaxValue, out _);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static SafeFileHandle OpenRegular(string path, long maxBytes, out long length)
    {
        var full = Path.GetFullPath(path);
        if (OperatingSystem.IsLinux())
        {
            return OpenRegularLinux(full, maxBytes, out length);
        }

        // Elsewhere FIFOs do not live among ordinary files (Windows) or are not met in practice;
        // the size limit still holds because every read is bounded.
        if (Directory.Exists(full))
        {
            throw new NotRegularFileException($"{full} is not a regular file (a folder); it is not read.", "a folder");
        }

        var handle = File.OpenHandle(full, FileMode.Open, FileAccess.Read, FileShare.Read);
        try
        {
            length = RandomAccess.GetLength(handle);
            CheckLength(full, length, maxBytes);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static SafeFileHandle OpenRegularLinux(string full, long maxBytes, out long length)
    {
        var fd = Open(full, O_RDONLY | O_NONBLOCK | O_NOCTTY | O_CLOEXEC);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                ENOENT or ENOTDIR => new FileNotFoundException($"There is no file {full}.", full),
                13 or 1 => new UnauthorizedAccessException($"{full} may not be read."),
                _ => new IOException($"{full} could not be opened: {Marshal.GetPInvokeErrorMessage(errno)}", errno),
            };
        }

        var handle = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        try
        {
            Span<byte> buffer = stackalloc byte[256];
            buffer.Clear();
            if (Statx(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, ref MemoryMarshal.GetReference(buffer)) != 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                throw new IOException($"{full} could not be examined: {Marshal.GetPInvokeErrorMessage(errno)}", errno);
            }

            // struct statx: stx_mode is the 16-bit field at byte 28, stx_size the 64-bit one at 40.
            var mode = BitConverter.ToUInt16(buffer[28..30]);
            if ((mode & S_IFMT) != S_IFREG)
            {
                throw new NotRegularFileException($"{full} is not a regular file ({Kind(mode)}); it is not read.", Kind(mode));
            }

            length = BitConverter.ToInt64(buffer[40..48]);
            CheckLength(full, length, maxBytes);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static byte[] ReadBounded(SafeFileHandle handle, string path, long length, long maxBytes)
    {
        // The stated length only sizes the first buffer: a file that grows while it is read is still cut off.
        var buffer = new byte[(int)Math.Min(Math.Max(length, 0), Math.Min(maxBytes, Array.MaxLength - 1))];
        Span<byte> probe = stackalloc byte[1];
        long total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total >= maxBytes)
                {
                    // One byte more tells a file of exactly the limit from a longer one.
                    if (RandomAccess.Read(handle, probe, total) > 0)
                    {
                        throw new FileTooLargeException($"{path} is longer than the {maxBytes} bytes allowed; it is not read.", total + 1);
                    }

                    return buffer;
                }

                Array.Resize(ref buffer, (int)Math.Min(Math.Max(buffer.Length * 2L, 4096), Math.Min(maxBytes, Array.MaxLength - 1)));
            }

            var read = RandomAccess.Read(handle, buffer.AsSpan((int)total), total);
            if (read == 0)
            {
                return total == buffer.Length ? buffer : buffer[..(int)total];
            }

            total += read;
        }
    }

    private static void CheckLength(string path, long length, long maxBytes)
    {
        if (length > maxBytes)
        {
            throw new FileTooLargeException($"{path} is {length} bytes, more than the {maxBytes} allowed; it is not read.", length);
        }
    }

    private static string Kind(int mode) => (mode & S_IFMT) switch
    {
        0x1000 => "a FIFO",
        0x2000 => "a character device",
        0x4000 => "a folder",
        0x6000 => "a block device",
        0xC000 => "a socket",
        _ => "not a file",
    };

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Statx(int dirfd, string path, int flags, uint mask, ref byte buffer);
}
