namespace Wobblepot.Desktop.Downloads;

/// <summary>A download broke a rule on the way (a redirect or a name leading somewhere not allowed).</summary>
internal sealed class RefusedException(string reason) : Exception(reason);
