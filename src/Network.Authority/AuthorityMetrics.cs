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
    public long TicketsIssued { get; internal set; }
    public long TicketsRedeemed { get; internal set; }
    public long TicketsRefused { get; internal set; }
    public long Redirects { get; internal set; }

    /// <summary>Most distinct reasons kept; the rest count under "other" (a reason can carry a peer's numbers).</summary>
    public const int MaxReasons = 64;

    private readonly Dictionary<(string Kind, string Reason), long> _refusals = new();

    /// <summary>Refused creates and joins and rejected messages, by kind ("create", "join", "message") and reason, as counted so far.</summary>
    public IReadOnlyDictionary<(string Kind, string Reason), long> Refusals => _refusals;

    // "for room 12, not its room 9" and "for room 3, not its room 4" are one reason.
    private static string WithoutNumbers(string reason)
    {
        if (!reason.Any(char.IsAsciiDigit)) return reason;
        var sb = new System.Text.StringBuilder(reason.Length);
        foreach (var c in reason)
            if (!char.IsAsciiDigit(c)) sb.Append(c);
            else if (sb.Length == 0 || sb[^1] != '#') sb.Append('#');
        return sb.ToString();
    }

    internal void CountRefusal(string kind, string reason)
    {
        var key = (kind, WithoutNumbers(reason));
        if (!_refusals.ContainsKey(key) && _refusals.Count >= MaxReasons) key = (kind, "other");
        _refusals[key] = _refusals.GetValueOrDefault(key) + 1;
    }
}
