using System.Runtime.InteropServices;
using Raylib_cs;

namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// Which key types a letter on the keyboard's current layout. The window library names keys by their place on a US
/// keyboard, so on a French one the key labelled M reports itself as the semicolon; shortcuts named after a letter
/// (M for mute, P for pause) should follow the key that types the letter. Asks the X server on Linux and the system's
/// layout on Windows; elsewhere, or when the system cannot say, a letter stays at its US place.
/// </summary>
internal static partial class KeyboardLayout
{
    // The library's keys by position code: the PC scan code of the main block, which is also the Linux input code.
    private static readonly (int Code, KeyboardKey Key)[] Places =
    [
        (2, KeyboardKey.One), (3, KeyboardKey.Two), (4, KeyboardKey.Three), (5, KeyboardKey.Four), (6, KeyboardKey.Five),
        (7, KeyboardKey.Six), (8, KeyboardKey.Seven), (9, KeyboardKey.Eight), (10, KeyboardKey.Nine), (11, KeyboardKey.Zero),
        (12, KeyboardKey.Minus), (13, KeyboardKey.Equal),
        (16, KeyboardKey.Q), (17, KeyboardKey.W), (18, KeyboardKey.E), (19, KeyboardKey.R), (20, KeyboardKey.T),
        (21, KeyboardKey.Y), (22, KeyboardKey.U), (23, KeyboardKey.I), (24, KeyboardKey.O), (25, KeyboardKey.P),
        (26, KeyboardKey.LeftBracket), (27, KeyboardKey.RightBracket),
        (30, KeyboardKey.A), (31, KeyboardKey.S), (32, KeyboardKey.D), (33, KeyboardKey.F), (34, KeyboardKey.G),
        (35, KeyboardKey.H), (36, KeyboardKey.J), (37, KeyboardKey.K), (38, KeyboardKey.L), (39, KeyboardKey.Semicolon),
        (40, KeyboardKey.Apostrophe), (41, KeyboardKey.Grave), (43, KeyboardKey.Backslash),
        (44, KeyboardKey.Z), (45, KeyboardKey.X), (46, KeyboardKey.C), (47, KeyboardKey.V), (48, KeyboardKey.B),
        (49, KeyboardKey.N), (50, KeyboardKey.M), (51, KeyboardKey.Comma), (52, KeyboardKey.Period), (53, KeyboardKey.Slash),
    ];

    /// <summary>The library's key that types <paramref name="letter"/> (a to z) now; null when the system cannot say.</summary>
    public static int? KeyFor(char letter)
    {
        try
        {
            var code = OperatingSystem.IsLinux() ? X11Code(letter) : OperatingSystem.IsWindows() ? WindowsCode(letter) : null;
            if (code is not { } c)
            {
                return null;
            }
            foreach (var (place, key) in Places)
            {
                if (place == c)
                {
                    return (int)key;
                }
            }
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // X key codes are the Linux input codes plus 8; a letter's key symbol is its lower-case character.
    private static int? X11Code(char letter)
    {
        var display = XOpenDisplay(0);
        if (display == 0)
        {
            return null;
        }
        try
        {
            var code = XKeysymToKeycode(display, char.ToLowerInvariant(letter));
            return code > 8 ? code - 8 : null;
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    private static int? WindowsCode(char letter)
    {
        var vk = VkKeyScanW(char.ToLowerInvariant(letter));
        if (vk == -1)
        {
            return null;
        }
        var scan = MapVirtualKeyW((uint)(vk & 0xFF), 0);
        return scan == 0 ? null : (int)scan;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial byte XKeysymToKeycode(nint display, nuint keysym);

    [LibraryImport("user32.dll")]
    private static partial short VkKeyScanW(ushort c);

    [LibraryImport("user32.dll")]
    private static partial uint MapVirtualKeyW(uint code, uint type);
}
