using Wobblepot.Platform.Downloads;

namespace Wobblepot.Desktop.Downloads;

/// <summary>A download broke a rule on the way (a name leading somewhere not allowed).</summary>
internal sealed class RefusedException(AddressRefusal refusal) : Exception(refusal.Reason)
{
    public AddressRefusal Refusal { get; } = refusal;
}
