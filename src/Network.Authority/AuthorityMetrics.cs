namespace Wobblepot.Network.Authority;

/// <summary>Running totals of a room authority since it started; a host turns them into rates.</summary>
public sealed class AuthorityMetrics
{
    public long MessagesIn { get; internal set; }
    public long MessagesOut { get; internal set; }
    public long BytesIn { get; internal set; }
    public long BytesOut { get; internal set; }
    public long Rejections { get; internal set; }
    /// <summary>Packets that did not decode (part of <see cref="Rejections"/>).</summary>
    public long Malformed { get; internal set; }
    /// <summary>Messages dropped for a peer's rate (part of <see cref="Rejections"/>).</summary>
    public long RateDropped { get; internal set; }
    /// <summary>Stream updates not sent to a peer that had used its output budget.</summary>
    public long OutputDropped { get; internal set; }
    /// <summary>Peers cut off for what they could not take.</summary>
    public long OutputCutOffs { get; internal set; }
    /// <summary>Stream updates dropped for an implausible or impossible position.</summary>
    public long MovesRefused { get; internal set; }
    public long Connects { get; internal set; }
    public long Disconnects { get; internal set; }
}
