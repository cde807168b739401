using System.Runtime.InteropServices;

namespace LaceStep.Desktop;

/// <summary>
/// Finds GL functions the drawing library does not wrap, in the GL the window's context came
/// from: on Linux through glXGetProcAddressARB when a GLX context is current, else
/// eglGetProcAddress; on Windows through wglGetProcAddress (opengl32.dll's own exports for the
/// oldest functions); on macOS the OpenGL framework exports them all. Only valid while the
/// window's context is current.
/// </summary>
internal sealed unsafe class GlEntryPoints
{
    private readonly nint _library;
    private readonly delegate* unmanaged<byte*, nint> _lookUp;

    private GlEntryPoints(nint library, delegate* unmanaged<byte*, nint> lookUp)
    {
        _library = library;
        _lookUp = lookUp;
    }

    /// <summary>The entry points of the current context's GL, or null with <paramref name="problem"/> saying why not.</summary>
    public static GlEntryPoints? ForCurrentContext(out string? problem)
    {
        problem = null;
        if (OperatingSystem.IsWindows())
        {
            return Open("opengl32.dll", "wglGetProcAddress", null, out problem);
        }

        if (OperatingSystem.IsMacOS())
        {
            return Open("/System/Library/Frameworks/OpenGL.framework/OpenGL", null, null, out problem);
        }

        // The window library picks GLX on X11 and EGL elsewhere; the one with a current context is the window's.
        string? glxProblem = null;
        foreach (string name in new[] { "libGLX.so.0", "libGL.so.1" })
        {
            if (Open(name, "glXGetProcAddressARB", "glXGetCurrentContext", out glxProblem) is { } glx)
            {
                return glx;
            }
        }

        if (Open("libEGL.so.1", "eglGetProcAddress", "eglGetCurrentContext", out string? eglProblem) is { } egl)
        {
            return egl;
        }

        problem = $"{glxProblem}; {eglProblem}";
        return null;
    }

    private static GlEntryPoints? Open(string libraryName, string? lookUpName, string? currentContextName, out string? problem)
    {
        problem = null;
        if (!NativeLibrary.TryLoad(libraryName, out nint library))
        {
            problem = $"{libraryName} could not be loaded";
            return null;
        }

        if (currentContextName is not null)
        {
            if (!NativeLibrary.TryGetExport(library, currentContextName, out nint current)
                || ((delegate* unmanaged<nint>)current)() == 0)
            {
                problem = $"{libraryName} has no current context";
                return null;
            }
        }

        delegate* unmanaged<byte*, nint> lookUp = null;
        if (lookUpName is not null)
        {
            if (!NativeLibrary.TryGetExport(library, lookUpName, out nint found))
            {
                problem = $"{libraryName} has no {lookUpName}";
                return null;
            }

            lookUp = (delegate* unmanaged<byte*, nint>)found;
        }

        return new GlEntryPoints(library, lookUp);
    }

    /// <summary>The function's address, or 0 when this GL does not have it.</summary>
    public nint Get(string name)
    {
        if (_lookUp is not null)
        {
            int length = System.Text.Encoding.ASCII.GetByteCount(name);
            byte* text = stackalloc byte[length + 1];
            System.Text.Encoding.ASCII.GetBytes(name, new Span<byte>(text, length));
            text[length] = 0;
            nint address = _lookUp(text);

            // Windows answers the oldest functions with 0 (or 1, 2, 3, -1) and leaves them to the library's exports.
            if (address is not (0 or 1 or 2 or 3 or -1))
            {
                return address;
            }
        }

        return NativeLibrary.TryGetExport(_library, name, out nint exported) ? exported : 0;
    }
}
