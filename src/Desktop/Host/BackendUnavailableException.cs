namespace Wobblepot.Desktop.Host;

/// <summary>A window, display or device the run needs is not there; the message says what to do.</summary>
public sealed class BackendUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
