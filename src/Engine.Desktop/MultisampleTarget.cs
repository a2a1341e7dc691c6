using System.Runtime.InteropServices;
using Raylib_cs;

namespace SnakeFlip.Engine.Desktop;

/// <summary>
/// An off-screen multisampled colour and depth buffer for the 3D scene, resolved into the window after drawing, so
/// anti-aliasing can be turned on and off while the game runs (the window's own buffer is made without samples).
/// The few GL calls the window library does not wrap are looked up at run time; without them, or when the driver
/// refuses the buffer, it reports itself unavailable and the scene is drawn without multisampling.
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    private const int GlRenderbuffer = 0x8D41;
    private const int GlFramebuffer = 0x8D40;
    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;
    private const int GlColorAttachment0 = 0x8CE0;
    private const int GlDepthAttachment = 0x8D00;
    private const int GlFramebufferComplete = 0x8CD5;
    private const int GlRgba8 = 0x8058;
    private const int GlDepth24 = 0x81A6;
    private const int GlMaxSamples = 0x8D57;
    private const int GlColorBufferBit = 0x4000;
    private const int GlNearest = 0x2600;

    private readonly delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private readonly delegate* unmanaged<int, uint, void> _bindRenderbuffer;
    private readonly delegate* unmanaged<int, int, int, int, int, void> _storageMultisample;
    private readonly delegate* unmanaged<int, uint*, void> _genFramebuffers;
    private readonly delegate* unmanaged<int, uint, void> _bindFramebuffer;
    private readonly delegate* unmanaged<int, int, int, uint, void> _framebufferRenderbuffer;
    private readonly delegate* unmanaged<int, int> _checkStatus;
    private readonly delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private readonly delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blit;
    private readonly delegate* unmanaged<int, int*, void> _getIntegerv;
    private uint _fbo, _color, _depth;
    private int _width, _height;

    public MultisampleTarget(int samples = 4)
    {
        var lookup = Lookup();
        if (lookup is null)
        {
            return;
        }
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)lookup("glGenRenderbuffers");
        _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)lookup("glBindRenderbuffer");
        _storageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)lookup("glRenderbufferStorageMultisample");
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)lookup("glGenFramebuffers");
        _bindFramebuffer = (delegate* unmanaged<int, uint, void>)lookup("glBindFramebuffer");
        _framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)lookup("glFramebufferRenderbuffer");
        _checkStatus = (delegate* unmanaged<int, int>)lookup("glCheckFramebufferStatus");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)lookup("glDeleteRenderbuffers");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)lookup("glDeleteFramebuffers");
        _blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)lookup("glBlitFramebuffer");
        _getIntegerv = (delegate* unmanaged<int, int*, void>)lookup("glGetIntegerv");
        if (_genRenderbuffers == null || _bindRenderbuffer == null || _storageMultisample == null || _genFramebuffers == null
            || _bindFramebuffer == null || _framebufferRenderbuffer == null || _checkStatus == null || _deleteRenderbuffers == null
            || _deleteFramebuffers == null || _blit == null || _getIntegerv == null)
        {
            return;
        }
        int max;
        _getIntegerv(GlMaxSamples, &max);
        Samples = Math.Min(samples, max);
        IsAvailable = Samples >= 2;
    }

    /// <summary>Whether the GL offers multisampled off-screen buffers.</summary>
    public bool IsAvailable { get; private set; }

    public int Samples { get; }

    /// <summary>The buffer as a render target for the window library's texture mode (its size, no texture to sample).</summary>
    public RenderTexture2D Target => new() { Id = _fbo, Texture = new Texture2D { Width = _width, Height = _height } };

    /// <summary>Makes the buffer <paramref name="width"/> × <paramref name="height"/>; false (and unavailable from now on) if the driver refuses it.</summary>
    public bool Ensure(int width, int height)
    {
        if (!IsAvailable)
        {
            return false;
        }
        if (_fbo != 0 && width == _width && height == _height)
        {
            return true;
        }
        Release();
        uint fbo, color, depth;
        _genFramebuffers(1, &fbo);
        _genRenderbuffers(1, &color);
        _genRenderbuffers(1, &depth);
        _bindRenderbuffer(GlRenderbuffer, color);
        _storageMultisample(GlRenderbuffer, Samples, GlRgba8, width, height);
        _bindRenderbuffer(GlRenderbuffer, depth);
        _storageMultisample(GlRenderbuffer, Samples, GlDepth24, width, height);
        _bindRenderbuffer(GlRenderbuffer, 0);
        _bindFramebuffer(GlFramebuffer, fbo);
        _framebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, color);
        _framebufferRenderbuffer(GlFramebuffer, GlDepthAttachment, GlRenderbuffer, depth);
        var complete = _checkStatus(GlFramebuffer) == GlFramebufferComplete;
        _bindFramebuffer(GlFramebuffer, 0);
        (_fbo, _color, _depth, _width, _height) = (fbo, color, depth, width, height);
        if (!complete)
        {
            Release();
            IsAvailable = false;
        }
        return complete;
    }

    /// <summary>Resolves the samples into the window's buffer at <paramref name="x"/>, <paramref name="y"/> (GL pixels, origin bottom-left).</summary>
    public void ResolveInto(int x, int y)
    {
        Rlgl.DrawRenderBatchActive();
        _bindFramebuffer(GlReadFramebuffer, _fbo);
        _bindFramebuffer(GlDrawFramebuffer, 0);
        _blit(0, 0, _width, _height, x, y, x + _width, y + _height, GlColorBufferBit, GlNearest);
        _bindFramebuffer(GlFramebuffer, 0);
    }

    private void Release()
    {
        if (_fbo != 0)
        {
            var fbo = _fbo;
            var buffers = stackalloc uint[2] { _color, _depth };
            _deleteFramebuffers(1, &fbo);
            _deleteRenderbuffers(2, buffers);
        }
        (_fbo, _color, _depth) = (0, 0, 0);
    }

    public void Dispose() => Release();

    /// <summary>GL entry points come from the system's GL library: its address lookup on Linux and Windows, its exports on macOS.</summary>
    internal static Func<string, nint>? Lookup()
    {
        try
        {
            if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libGL.so.1", out var glx)
                && NativeLibrary.TryGetExport(glx, "glXGetProcAddressARB", out var getX))
            {
                var get = (delegate* unmanaged<byte*, nint>)getX;
                return name => Call(get, name);
            }
            if (OperatingSystem.IsWindows() && NativeLibrary.TryLoad("opengl32.dll", out var wgl)
                && NativeLibrary.TryGetExport(wgl, "wglGetProcAddress", out var getW))
            {
                var get = (delegate* unmanaged<byte*, nint>)getW;
                // Core 1.1 functions are exports; the rest come from the lookup, which answers small numbers for "none".
                return name => NativeLibrary.TryGetExport(wgl, name, out var e) ? e : Call(get, name) is var p and > 3 ? p : 0;
            }
            if (OperatingSystem.IsMacOS() && NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out var cgl))
            {
                return name => NativeLibrary.TryGetExport(cgl, name, out var e) ? e : 0;
            }
        }
        catch (Exception e) when (e is BadImageFormatException or EntryPointNotFoundException)
        {
            return null;
        }
        return null;
    }

    private static nint Call(delegate* unmanaged<byte*, nint> get, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            return get(p);
        }
    }
}
