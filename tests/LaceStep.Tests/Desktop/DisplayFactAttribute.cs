namespace LaceStep.Tests.Desktop;

/// <summary>A test that opens a window: skipped where no display server is set (run the tests under xvfb-run).</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (string.IsNullOrWhiteSpace(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "no X display (DISPLAY); run under xvfb-run to include it";
        }
    }
}
