using System.Runtime.InteropServices;

namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// The system's own message box, for troubles a GUI program must show: on Windows such a program has no console, so
/// its standard error goes nowhere and a line printed there is never seen.
/// </summary>
public static partial class SystemMessage
{
    private const uint IconError = 0x10, TopMost = 0x40000;
    private const int StdError = -12;
    private const uint FileTypeUnknown = 0;

    /// <summary>Whether a line written to standard error reaches nobody (a Windows GUI program started from the desktop).</summary>
    public static bool StandardErrorGoesNowhere()
    {
        if (!OperatingSystem.IsWindows())
        {
            return false;
        }
        var handle = GetStdHandle(StdError);
        return handle == 0 || handle == -1 || GetFileType(handle) == FileTypeUnknown;
    }

    /// <summary>Shows <paramref name="text"/> under <paramref name="title"/> with the error icon and waits for OK; nothing off Windows.</summary>
    public static void ShowError(string title, string text)
    {
        if (OperatingSystem.IsWindows())
        {
            _ = MessageBox(0, text, title, IconError | TopMost);
        }
    }

    [LibraryImport("user32.dll", EntryPoint = "MessageBoxW", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBox(nint owner, string text, string caption, uint type);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(nint handle);
}
