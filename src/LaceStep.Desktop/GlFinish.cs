using System.Runtime.InteropServices;
using Raylib_cs;

namespace LaceStep.Desktop;

/// <summary>
/// Waits until the GL has done everything asked of it, for timing the drawing: a software GL draws
/// when the frame is flushed, not when a draw call returns. The window library loads GL's
/// functions itself and keeps each pointer in an exported variable, so glFinish is taken from
/// there; failing that, from the system's GL library. Without either, only the library's own batch
/// is sent.
/// </summary>
internal static unsafe class GlFinish
{
    private static readonly delegate* unmanaged<void> s_finish = Find();

    public static bool Available => s_finish != null;

    public static void Wait()
    {
        Rlgl.DrawRenderBatchActive();
        if (s_finish != null)
        {
            s_finish();
        }
    }

    private static delegate* unmanaged<void> Find()
    {
        if (NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out var raylib)
            && NativeLibrary.TryGetExport(raylib, "glad_glFinish", out var slot)
            && *(delegate* unmanaged<void>*)slot is var loaded && loaded != null)
        {
            return loaded;
        }

        string system = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(system, out var gl) && NativeLibrary.TryGetExport(gl, "glFinish", out var finish)
            ? (delegate* unmanaged<void>)finish
            : null;
    }
}
