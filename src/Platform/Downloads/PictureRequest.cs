namespace Wobblepot.Platform.Downloads;

/// <summary>What to fetch, and how far to trust the address.</summary>
/// <param name="Address">The web address as given (another player may have chosen it).</param>
/// <param name="FromOtherPlayer">The address came from another player: hosts on this machine or
/// the local network are refused unless <paramref name="AllowLocalHosts"/> is set.</param>
/// <param name="AllowLocalHosts">The player lets addresses reach loopback, private and link-local hosts.</param>
public readonly record struct PictureRequest(string Address, bool FromOtherPlayer, bool AllowLocalHosts = false)
{
    /// <summary>Whether local hosts may be reached for this request.</summary>
    public bool LocalHostsAllowed => AllowLocalHosts || !FromOtherPlayer;
}
