using System.Runtime.InteropServices;

namespace SnakeFlip.Engine.Desktop;

/// <summary>The window draws with OpenGL 3.3 in its core profile; a system without it cannot open one.</summary>
public sealed class GraphicsUnavailableException(string message) : Exception(message);

/// <summary>
/// Asks the system for an OpenGL 3.3 core context before the window library does: where there is none (a virtual
/// machine without 3D acceleration, a remote desktop, an old GPU) the library crashes the process inside its window
/// set-up, leaving nothing said. On X11 the probe makes and drops a context the way the library would; elsewhere it
/// trusts the system (macOS always has 3.3; on Windows the driver's own context is made only by the library).
/// </summary>
internal static unsafe partial class GraphicsProbe
{
    private const string Gl = "libGL.so.1";
    private const string X11 = "libX11.so.6";

    // GLX and GLX_ARB_create_context names.
    private const int RenderType = 0x8011, RgbaBit = 0x1, DrawableType = 0x8010, WindowBit = 0x1, DoubleBuffer = 5;
    private const int ContextMajor = 0x2091, ContextMinor = 0x2092, ProfileMask = 0x9126, CoreProfileBit = 0x1;

    private static bool _xError;

    /// <summary>Null when OpenGL 3.3 is there (or cannot be asked about), else what is missing, in a few words.</summary>
    public static string? Missing(nint display)
    {
        if (!OperatingSystem.IsLinux() || display == 0)
        {
            return null;
        }
        try
        {
            return MissingOnX11(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no OpenGL library (libGL) is installed";
        }
    }

    private static string? MissingOnX11(nint display)
    {
        if (GlxQueryExtension(display, out _, out _) == 0)
        {
            return "the display offers no OpenGL (GLX)";
        }
        var create = GlxGetProcAddressArb("glXCreateContextAttribsARB");
        if (create == 0)
        {
            return "the OpenGL driver cannot make a 3.3 context (no GLX_ARB_create_context)";
        }
        int* wanted = stackalloc int[] { RenderType, RgbaBit, DrawableType, WindowBit, DoubleBuffer, 1, 0 };
        var configs = GlxChooseFbConfig(display, XDefaultScreen(display), wanted, out var count);
        if (configs == 0 || count <= 0)
        {
            return "the display offers no double-buffered OpenGL picture format";
        }
        // A refused context is an X error, which by default ends the process: note it instead, for the probe's span only.
        _xError = false;
        var previous = XSetErrorHandler(&NoteError);
        nint context;
        try
        {
            int* attributes = stackalloc int[] { ContextMajor, 3, ContextMinor, 3, ProfileMask, CoreProfileBit, 0 };
            var make = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)create;
            context = make(display, *(nint*)configs, 0, 1, attributes);
            _ = XSync(display, 0);
        }
        finally
        {
            _ = XSetErrorHandler(previous);
            _ = XFree(configs);
        }
        if (context != 0)
        {
            GlxDestroyContext(display, context);
        }
        return context == 0 || _xError ? "the OpenGL driver offers no version 3.3 (core profile)" : null;
    }

    [UnmanagedCallersOnly]
    private static int NoteError(nint display, nint error)
    {
        _xError = true;
        return 0;
    }

    [LibraryImport(Gl, EntryPoint = "glXQueryExtension")]
    private static partial int GlxQueryExtension(nint display, out int errorBase, out int eventBase);

    [LibraryImport(Gl, EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GlxGetProcAddressArb(string name);

    [LibraryImport(Gl, EntryPoint = "glXChooseFBConfig")]
    private static partial nint GlxChooseFbConfig(nint display, int screen, int* attributes, out int count);

    [LibraryImport(Gl, EntryPoint = "glXDestroyContext")]
    private static partial void GlxDestroyContext(nint display, nint context);

    [LibraryImport(X11)]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport(X11)]
    private static partial int XSync(nint display, int discard);

    [LibraryImport(X11)]
    private static partial int XFree(nint data);

    [LibraryImport(X11)]
    private static partial delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);
}
