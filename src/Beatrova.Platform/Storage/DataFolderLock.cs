using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Beatrova.Platform.Storage;

/// <summary>
/// One game per data folder: an exclusive lock on Beatrova.lock in the folder, taken before
/// anything in the folder is written. It is an OS file lock (flock on Linux, a file opened
/// without sharing on Windows), so the OS lets go of it when the process ends in
/// any way, a kill included, and a dead game never blocks the next one. The file's content is
/// never written.
/// </summary>
public sealed partial class DataFolderLock : IDisposable
{
    public const string FileName = "Beatrova.lock";

    private const int O_RDWR = 2;
    private const int O_CREAT = 0x40;
    private const int O_CLOEXEC = 0x80000;
    private const int LOCK_EX = 2;
    private const int LOCK_NB = 4;
    private const int EWOULDBLOCK = 11;
    private const int EWOULDBLOCK_BSD = 35;
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int LockViolation = unchecked((int)0x80070021);

    private readonly SafeFileHandle _handle;

    private DataFolderLock(SafeFileHandle handle, string path)
    {
        _handle = handle;
        FilePath = path;
    }

    public string FilePath { get; }

    /// <summary>What happened when the lock was asked for.</summary>
    public enum Outcome
    {
        /// <summary>This process holds the folder.</summary>
        Taken,

        /// <summary>Another process holds it.</summary>
        HeldByAnother,

        /// <summary>The folder cannot hold a lock file (it cannot be made or written); nothing is held.</summary>
        Unavailable,
    }

    /// <summary>Takes the lock of <paramref name="folder"/> without waiting.</summary>
    public static Outcome TryTake(string folder, out DataFolderLock? taken, out string problem)
    {
        taken = null;
        problem = "";
        var path = Path.Combine(Path.GetFullPath(folder), FileName);
        if (!OperatingSystem.IsLinux())
        {
            // Windows: a file opened without sharing; elsewhere .NET's own flock does the same.
            try
            {
                taken = new DataFolderLock(File.OpenHandle(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), path);
                return Outcome.Taken;
            }
            catch (IOException ex) when (ex.HResult is SharingViolation or LockViolation)
            {
                return Outcome.HeldByAnother;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                problem = ex.Message;
                return Outcome.Unavailable;
            }
        }

        // Opened directly: .NET's own open takes a shared flock of its own on the file, which
        // would stand in the way of the exclusive one. Never through a link planted there.
        var noFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
        var fd = Open(path, O_RDWR | O_CREAT | O_CLOEXEC | noFollow, Convert.ToInt32("644", 8));
        if (fd < 0)
        {
            problem = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            return Outcome.Unavailable;
        }

        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (Flock(fd, LOCK_EX | LOCK_NB) != 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            if (errno is EWOULDBLOCK or EWOULDBLOCK_BSD)
            {
                return Outcome.HeldByAnother;
            }

            problem = Marshal.GetPInvokeErrorMessage(errno);
            return Outcome.Unavailable;
        }

        taken = new DataFolderLock(handle, path);
        return Outcome.Taken;
    }

    /// <summary>Lets the folder go (closing the file drops the lock).</summary>
    public void Dispose() => _handle.Dispose();

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);
}
