/*
 * Checks the reasons the display probe gives on Linux when no window can be opened; on other
 * systems the tests return at once.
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
        // The variables come from this function instead of the real environment, so the result
        // does not depend on the machine's own display.
        var why = DisplayProbe.WhyNoDisplay(name => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null });
        Assert.Contains(expected, why);
    }

    [Fact]
    public void Without_the_x11_library_the_packages_that_bring_it_are_named()
    {
        if (!OperatingSystem.IsLinux()) return;
        var why = DisplayProbe.WhyNoDisplay(name => name == "DISPLAY" ? ":0" : null, x11Library: "libWobblepotNoSuchX11.so.6");
        Assert.Contains("the X11 library is missing", why);
        Assert.Contains($"install {DisplayProbe.X11Packages}", why);
    }
}
