using Raylib_cs;

namespace LaceStep.Desktop;

/// <summary>
/// Waits until the GL has done everything asked of it, for timing the drawing: a software GL draws
/// when the frame is flushed, not when a draw call returns. glFinish is looked up in the window's
/// GL (<see cref="GlEntryPoints"/>) at the first wait, when the window's context is current.
/// Without it, only the library's own batch is sent.
/// </summary>
internal static unsafe class GlFinish
{
    private static delegate* unmanaged<void> s_finish;
    private static bool s_looked;

    public static bool Available => s_finish != null;

    public static void Wait()
    {
        Rlgl.DrawRenderBatchActive();
        if (!s_looked)
        {
            s_looked = true;
            s_finish = (delegate* unmanaged<void>)(GlEntryPoints.ForCurrentContext(out _)?.Get("glFinish") ?? 0);
        }

        if (s_finish != null)
        {
            s_finish();
        }
    }
}
