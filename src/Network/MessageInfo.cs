namespace Wobblepot.Network;

/// <summary>What came with a remote call, a stream update or a spawn: who sent it, and when.</summary>
/// <param name="Sender">The sending player (for a spawn, its owner).</param>
/// <param name="View">The network view it arrived on.</param>
/// <param name="SentTime">The sender's game clock when it was sent, in seconds.</param>
public readonly record struct MessageInfo(NetworkPlayer Sender, NetworkView? View, double SentTime);
