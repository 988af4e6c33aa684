/*
 * Checks the reason given when no X display is available, passing the environment in as a lookup
 * so the machine's own variables play no part; an empty DISPLAY counts as unset.
 */
using Wobblepot.Desktop.Host;

namespace Wobblepot.Desktop.Tests.Host;

public class DisplayProbeTests
{
    [Theory]
    [InlineData(null, null, "DISPLAY is not set")]
    [InlineData("", null, "DISPLAY is not set")]
    [InlineData(null, "wayland-0", "needs X11 or XWayland")]
    public void Without_an_x_display_the_reason_is_given(string? display, string? wayland, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var why = DisplayProbe.WhyNoDisplay(name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null });
        Assert.Contains(expected, why);
    }
}
