namespace Wobblepot.Network.Protocol;

/// <summary>Who runs a remote call.</summary>
public enum RemoteTargets
{
    /// <summary>Every client in the room, the sender included.</summary>
    All,
    /// <summary>Every client but the sender.</summary>
    Others,
    /// <summary>The master client alone (the sender itself when it is the master).</summary>
    MasterClient,
    /// <summary>As <see cref="All"/>, and the room keeps the call for copies and clients that come later.</summary>
    AllBuffered,
    /// <summary>As <see cref="Others"/>, and the room keeps the call for clients that come later.</summary>
    OthersBuffered,
    /// <summary>One player, named by actor number.</summary>
    Player,
}

public static class RemoteTargetsExtensions
{
    /// <summary>Whether the room keeps the call for later copies and clients.</summary>
    public static bool IsBuffered(this RemoteTargets t) => t is RemoteTargets.AllBuffered or RemoteTargets.OthersBuffered;
}
