using System.Runtime.InteropServices;

namespace Beatrova.Tests.TestSupport;

/// <summary>Files that are not regular files, made where a test wants one.</summary>
public static class SpecialFiles
{
    /// <summary>Makes a FIFO at <paramref name="path"/> (Linux only).</summary>
    public static void MakeFifo(string path)
    {
        if (MkFifo(path, Convert.ToUInt32("644", 8)) != 0)
        {
            throw new IOException($"mkfifo {path} failed: {Marshal.GetLastPInvokeErrorMessage()}");
        }
    }

    /// <summary>
    /// Runs <paramref name="read"/>, which must not block; if it does, the FIFO at
    /// <paramref name="fifo"/> is opened for writing to let it go, and the test fails.
    /// </summary>
    public static T WithoutBlocking<T>(string fifo, Func<T> read)
    {
        var task = Task.Run(read);
        if (!task.Wait(TimeSpan.FromSeconds(30)))
        {
            // Open the other end so the stuck reader returns and the test process can end.
            using (var writer = new FileStream(fifo, FileMode.Open, FileAccess.Write))
            {
            }

            Assert.Fail($"Reading {fifo} blocked on the FIFO.");
        }

        return task.GetAwaiter().GetResult();
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
