using Wobblepot.Network.Protocol;
using Wobblepot.Platform.Core;

namespace Wobblepot.Game.Rooms;

/// <summary>The kinds of failure of online play a player is told about.</summary>
public enum RoomTroubleKind
{
    Other,
    RoomFull,
    NoSuchRoom,
    NameTaken,
    RoomClosed,
    TooManyRooms,
    TooFast,
    VersionRefused,
    RefusedConnection,
    Unreachable,
    ServerShutDown,
    ConnectionLost,
}

/// <summary>
/// The last failure of online play, kept in the world across scenes so the screen the player
/// lands on can say what happened: a lost match is told in the lobby it returns to.
/// </summary>
public sealed class RoomTrouble
{
    public RoomTroubleKind Kind { get; private set; }
    /// <summary>The words of the room service, for the log; never shown as they are (they are not in the player's language).</summary>
    public string Reason { get; private set; } = "";
    /// <summary>A failure has been noted and not cleared.</summary>
    public bool IsSet { get; private set; }

    /// <summary>The world's note (made on first use).</summary>
    public static RoomTrouble Of(World world)
    {
        var note = world.Services.Find<RoomTrouble>();
        if (note is null) world.Services.Set(note = new RoomTrouble());
        return note;
    }

    public void Note(RoomTroubleKind kind, string reason)
    {
        Kind = kind;
        Reason = reason;
        IsSet = true;
    }

    public void Clear()
    {
        IsSet = false;
        Kind = RoomTroubleKind.Other;
        Reason = "";
    }

    /// <summary>What a refusal of a create or join request means for the player.</summary>
    public static RoomTroubleKind OfRoomRefusal(string reason) => reason switch
    {
        _ when reason.StartsWith(Refusals.RoomFull, StringComparison.Ordinal) => RoomTroubleKind.RoomFull,
        _ when reason.StartsWith(Refusals.NoSuchRoom, StringComparison.Ordinal) || reason.StartsWith(Refusals.NoOpenRoom, StringComparison.Ordinal) => RoomTroubleKind.NoSuchRoom,
        _ when reason.StartsWith(Refusals.NameTaken, StringComparison.Ordinal) => RoomTroubleKind.NameTaken,
        _ when reason.StartsWith(Refusals.RoomClosed, StringComparison.Ordinal) => RoomTroubleKind.RoomClosed,
        _ when reason.StartsWith(Refusals.TooManyRooms, StringComparison.Ordinal) => RoomTroubleKind.TooManyRooms,
        _ when reason.StartsWith(Refusals.TooManyEntries, StringComparison.Ordinal) => RoomTroubleKind.TooFast,
        _ => RoomTroubleKind.Other,
    };

    /// <summary>What a failed connection attempt means: the server's words come after the transport's.</summary>
    public static RoomTroubleKind OfConnectFailure(string reason) =>
        reason.Contains(Refusals.VersionMismatch, StringComparison.Ordinal) ? RoomTroubleKind.VersionRefused
        : reason.Contains("refused", StringComparison.Ordinal) ? RoomTroubleKind.RefusedConnection
        : RoomTroubleKind.Unreachable;

    /// <summary>What the end of a standing connection means.</summary>
    public static RoomTroubleKind OfLostConnection(string reason) =>
        reason.Contains(Refusals.ShuttingDown, StringComparison.Ordinal) ? RoomTroubleKind.ServerShutDown : RoomTroubleKind.ConnectionLost;
}
