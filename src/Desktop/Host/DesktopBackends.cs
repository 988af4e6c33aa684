using Wobblepot.Desktop.Options;

namespace Wobblepot.Desktop.Host;

/// <summary>Makes the window and devices a run asks for.</summary>
public static class DesktopBackends
{
    public static HostBackends Create(DesktopOptions options)
    {
        if (options.Headless) return HostBackends.Headless();
        throw new BackendUnavailableException("the window is not ready yet; run with --headless.");
    }
}
