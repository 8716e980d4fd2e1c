using Engine;
using Xunit;

namespace TestSupport;

/// <summary>A test that needs a real display: skipped when no display is set (run it under xvfb-run).</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!RaylibBackend.DisplayAvailable())
            Skip = "no display: run under xvfb-run to open a window";
    }
}
