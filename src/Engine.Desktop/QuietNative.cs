/*
 * Silences native output by swapping file descriptor 2 around the call: duplicate it, point it at
 * /dev/null, run the action, then put the duplicate back. The descriptor belongs to the whole
 * process, so what other threads write to stderr meanwhile is lost too. Outside Linux the action
 * just runs.
 */
using System.Runtime.InteropServices;

namespace SnakeFlip.Engine.Desktop;

/// <summary>Runs a native call with the process's stderr pointed at /dev/null: sound libraries print pages when no device exists.</summary>
internal static partial class QuietNative
{
    private const int StdErr = 2;
    private const int WriteOnly = 1;

    public static void Run(Action action)
    {
        if (!OperatingSystem.IsLinux())
        {
            action();
            return;
        }
        var saved = -1;
        try
        {
            Console.Error.Flush();
            saved = Dup(StdErr);
            var devNull = Open("/dev/null", WriteOnly);
            if (saved >= 0 && devNull >= 0)
            {
                _ = Dup2(devNull, StdErr);
                _ = Close(devNull);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Without a usable libc the action still runs, with its output visible and nothing to
            // restore.
            saved = -1;
        }
        try
        {
            action();
        }
        finally
        {
            // Runs even when the action throws, so the exception can still be reported on the real
            // stderr.
            if (saved >= 0)
            {
                _ = Dup2(saved, StdErr);
                _ = Close(saved);
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
