using LaceStep.Engine.Diagnostics;
using Raylib_cs;

namespace LaceStep.Desktop;

/// <summary>
/// Edge smoothing of the game's own: the frame is drawn into a multisampled framebuffer of the
/// window's size and resolved into the window with one blit, so the sample count can be any the
/// GL offers (2 or 4) and can change between two frames. The window itself is opened without
/// samples. A GL that cannot make such a framebuffer leaves the frame drawn straight to the
/// window, said once in the log; a later change of the setting tries again.
/// </summary>
internal sealed unsafe class SmoothedFrame : IDisposable
{
    private const uint Framebuffer = 0x8D40;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Renderbuffer = 0x8D41;
    private const uint Rgba8 = 0x8058;
    private const uint Depth24Stencil8 = 0x88F0;
    private const uint ColorAttachment0 = 0x8CE0;
    private const uint DepthStencilAttachment = 0x821A;
    private const uint FramebufferComplete = 0x8CD5;
    private const uint ColorBufferBit = 0x4000;
    private const uint Nearest = 0x2600;
    private const uint MaxSamples = 0x8D57;
    private const uint RenderbufferSamples = 0x8CAB;

    private readonly GameLog _log;
    private Functions? _gl;
    private string? _glProblem;
    private bool _looked;
    private int _told;
    private uint _framebuffer;
    private uint _color;
    private uint _depth;
    private int _width;
    private int _height;
    private int _asked;
    private bool _failed;

    public SmoothedFrame(GameLog log) => _log = log;

    /// <summary>The samples each pixel of the frame being drawn has: 0 while it goes straight to the window.</summary>
    public int Samples { get; private set; }

    /// <summary>
    /// Starts a frame with <paramref name="samples"/> (0 for none) at the window's pixel size;
    /// true when the frame now draws into the multisampled framebuffer, to be ended with <see cref="Resolve"/>.
    /// </summary>
    public bool Begin(int samples, int width, int height)
    {
        if (samples != _asked)
        {
            _asked = samples;
            _failed = false;
            Release();
        }

        if (samples <= 0 || _failed || width <= 0 || height <= 0)
        {
            return false;
        }

        if (_framebuffer == 0 || width != _width || height != _height)
        {
            Release();
            if (Make(samples, width, height) is { } problem)
            {
                _failed = true;
                Release();
                _log.Warning($"edge smoothing ({samples}x) is off: {problem}");
                return false;
            }
        }

        Rlgl.DrawRenderBatchActive();
        _gl!.BindFramebuffer(Framebuffer, _framebuffer);
        return true;
    }

    /// <summary>Resolves the frame drawn since <see cref="Begin"/> into the window, which is drawn to again from here on.</summary>
    public void Resolve()
    {
        Rlgl.DrawRenderBatchActive();
        var gl = _gl!;
        gl.BindFramebuffer(ReadFramebuffer, _framebuffer);
        gl.BindFramebuffer(DrawFramebuffer, 0);
        gl.BlitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, ColorBufferBit, Nearest);
        gl.BindFramebuffer(Framebuffer, 0);
    }

    /// <summary>Makes the framebuffer; null when it is ready, else what went wrong.</summary>
    private string? Make(int samples, int width, int height)
    {
        if (!_looked)
        {
            _looked = true;
            _gl = Functions.Load(out _glProblem);
        }

        if (_gl is not { } gl)
        {
            return _glProblem;
        }

        int most = 0;
        gl.GetIntegerv(MaxSamples, &most);
        if (most < 2)
        {
            return $"this GL offers no multisampled framebuffers (GL_MAX_SAMPLES is {most})";
        }

        int take = Math.Min(samples, most);
        uint fb = 0;
        uint color = 0;
        uint depth = 0;
        gl.GenFramebuffers(1, &fb);
        gl.GenRenderbuffers(1, &color);
        gl.GenRenderbuffers(1, &depth);
        _framebuffer = fb;
        _color = color;
        _depth = depth;
        gl.BindRenderbuffer(Renderbuffer, color);
        gl.RenderbufferStorageMultisample(Renderbuffer, take, Rgba8, width, height);
        int given = 0;
        gl.GetRenderbufferParameteriv(Renderbuffer, RenderbufferSamples, &given);
        gl.BindRenderbuffer(Renderbuffer, depth);
        gl.RenderbufferStorageMultisample(Renderbuffer, take, Depth24Stencil8, width, height);
        gl.BindRenderbuffer(Renderbuffer, 0);

        gl.BindFramebuffer(Framebuffer, fb);
        gl.FramebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, color);
        gl.FramebufferRenderbuffer(Framebuffer, DepthStencilAttachment, Renderbuffer, depth);
        uint status = gl.CheckFramebufferStatus(Framebuffer);
        gl.BindFramebuffer(Framebuffer, 0);
        if (status != FramebufferComplete)
        {
            return $"the GL did not accept a {take}-sample framebuffer of {width}x{height} (status 0x{status:X4})";
        }

        if (_told != samples)
        {
            // Said once a choice, not at each resize: the GL may give more samples than asked.
            _told = samples;
            _log.Info(given == samples
                ? $"edge smoothing {samples}x: drawn with {given} samples a pixel and resolved into the window"
                : $"edge smoothing {samples}x asked; this GL gives {given} samples a pixel (at most {most})");
        }

        _width = width;
        _height = height;
        Samples = given;
        return null;
    }

    private void Release()
    {
        if (_gl is not { } gl)
        {
            return;
        }

        uint fb = _framebuffer;
        uint color = _color;
        uint depth = _depth;
        if (fb != 0)
        {
            gl.DeleteFramebuffers(1, &fb);
        }

        if (color != 0)
        {
            gl.DeleteRenderbuffers(1, &color);
        }

        if (depth != 0)
        {
            gl.DeleteRenderbuffers(1, &depth);
        }

        _framebuffer = _color = _depth = 0;
        Samples = 0;
    }

    public void Dispose()
    {
        _asked = 0;
        Release();
    }

    /// <summary>The GL functions the smoothing needs, found at run time.</summary>
    private sealed class Functions
    {
        public delegate* unmanaged<uint, int*, void> GetIntegerv;
        public delegate* unmanaged<int, uint*, void> GenFramebuffers;
        public delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
        public delegate* unmanaged<uint, uint, void> BindFramebuffer;
        public delegate* unmanaged<int, uint*, void> GenRenderbuffers;
        public delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
        public delegate* unmanaged<uint, uint, void> BindRenderbuffer;
        public delegate* unmanaged<uint, int, uint, int, int, void> RenderbufferStorageMultisample;
        public delegate* unmanaged<uint, uint, int*, void> GetRenderbufferParameteriv;
        public delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
        public delegate* unmanaged<uint, uint> CheckFramebufferStatus;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> BlitFramebuffer;

        /// <summary>All of them, or null with <paramref name="missing"/> naming what was not there.</summary>
        public static Functions? Load(out string? missing)
        {
            missing = null;
            if (GlEntryPoints.ForCurrentContext(out string? problem) is not { } entries)
            {
                missing = $"the window's GL could not be reached ({problem})";
                return null;
            }

            var absent = new List<string>();
            nint Find(string name)
            {
                nint address = entries.Get(name);
                if (address == 0)
                {
                    absent.Add(name);
                }

                return address;
            }

            var f = new Functions
            {
                GetIntegerv = (delegate* unmanaged<uint, int*, void>)Find("glGetIntegerv"),
                GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenFramebuffers"),
                DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteFramebuffers"),
                BindFramebuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindFramebuffer"),
                GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glGenRenderbuffers"),
                DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Find("glDeleteRenderbuffers"),
                BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Find("glBindRenderbuffer"),
                RenderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Find("glRenderbufferStorageMultisample"),
                GetRenderbufferParameteriv = (delegate* unmanaged<uint, uint, int*, void>)Find("glGetRenderbufferParameteriv"),
                FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Find("glFramebufferRenderbuffer"),
                CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)Find("glCheckFramebufferStatus"),
                BlitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Find("glBlitFramebuffer"),
            };
            if (absent.Count > 0)
            {
                missing = $"the window's GL lacks {string.Join(", ", absent)}";
                return null;
            }

            return f;
        }
    }
}
