using System.Runtime.InteropServices;

namespace SnakeFlip.Game.Desktop.Tests;

/// <summary>Puts mouse and key events into the X display through its test extension, as a device would.</summary>
internal sealed partial class FakeDisplayInput : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Tst = "libXtst.so.6";
    private const uint LeftButton = 1;
    private const nuint SpaceSym = 0x20;

    private readonly nint _display;

    public FakeDisplayInput()
    {
        _display = XOpenDisplay(0);
        if (_display == 0)
        {
            throw new InvalidOperationException("Cannot open the X display for fake input.");
        }
    }

    /// <summary>Moves the pointer to a screen pixel.</summary>
    public void MoveTo(int x, int y)
    {
        _ = XTestFakeMotionEvent(_display, -1, x, y, 0);
        _ = XSync(_display, 0);
    }

    /// <summary>Moves the pointer to a pixel of the game's window (X11 places windows in pixels).</summary>
    public void MoveToWindow(float x, float y)
    {
        var place = Raylib_cs.Raylib.GetWindowPosition();
        MoveTo((int)(place.X + x), (int)(place.Y + y));
    }

    /// <summary>The left button down and up at once: both reach the server before anything reads them.</summary>
    public void QuickClick() => Both(() => XTestFakeButtonEvent(_display, LeftButton, 1, 0), () => XTestFakeButtonEvent(_display, LeftButton, 0, 0));

    /// <summary>Space down and up at once.</summary>
    public void QuickSpace() => QuickKey(SpaceSym);

    /// <summary>The key of an X key symbol (0xFF1B Escape, 0xFFC8 F11) down and up at once.</summary>
    public void QuickKey(nuint keysym)
    {
        var code = XKeysymToKeycode(_display, keysym);
        Both(() => XTestFakeKeyEvent(_display, code, 1, 0), () => XTestFakeKeyEvent(_display, code, 0, 0));
    }

    /// <summary>A key by its X key code down and up at once.</summary>
    public void QuickKeyCode(uint code) => Both(() => XTestFakeKeyEvent(_display, code, 1, 0), () => XTestFakeKeyEvent(_display, code, 0, 0));

    /// <summary>Makes the key of X key code <paramref name="code"/> type <paramref name="keysym"/>, as another keyboard layout would.</summary>
    public void SetKeySymbol(byte code, nuint keysym)
    {
        _ = XChangeKeyboardMapping(_display, code, 1, [keysym], 1);
        _ = XSync(_display, 0);
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    private void Both(Func<int> down, Func<int> up)
    {
        _ = down();
        _ = up();
        _ = XSync(_display, 0);
    }

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial uint XKeysymToKeycode(nint display, nuint keysym);

    [LibraryImport(X11)]
    private static partial int XChangeKeyboardMapping(nint display, int firstCode, int symbolsPerCode, nuint[] symbols, int codes);

    [LibraryImport(Tst)]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int press, nuint delay);

    [LibraryImport(Tst)]
    private static partial int XTestFakeKeyEvent(nint display, uint keycode, int press, nuint delay);

    [LibraryImport(Tst)]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);
}
