namespace Wobblepot.Network.Authority.Directory;

/// <summary>Why the directory turned a claim or a ticket down; the player reads these words in the lobby.</summary>
public static class DirectoryRefusals
{
    public const string Unavailable = Protocol.NodeRefusals.DirectoryUnavailable;
    public const string NameTaken = Protocol.Refusals.NameTaken;
    public const string Recovering = Protocol.NodeRefusals.DirectoryRecovering;
}
