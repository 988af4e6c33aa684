using Wobblepot.Game.Texts;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Rooms;

/// <summary>
/// The texts of online play that tell the player what is going on, from the player's text table:
/// why a room or the server said no and what to do about it, how the connection stands, the room
/// list's headers, what happens in the room, how to chat, and the watching view of a caught player.
/// </summary>
public static class OnlineTexts
{
    private static TextTable T(IPreferenceStore p) => GameTexts.For(p);

    // ---- What went wrong, and what to do ----

    /// <summary>
    /// Why the request or the connection failed, and what to do. <paramref name="duringMatch"/> says
    /// whether a lost connection ended a match (a player who was only in the lobby lost no match).
    /// </summary>
    public static string Trouble(IPreferenceStore p, RoomTroubleKind kind, bool duringMatch = true) => T(p).Get(kind switch
    {
        RoomTroubleKind.ServerShutDown when !duringMatch => TextKeys.Online.ServerShutDownInLobby,
        RoomTroubleKind.ConnectionLost when !duringMatch => TextKeys.Online.ConnectionLostInLobby,
        RoomTroubleKind.RoomFull => TextKeys.Online.RoomFull,
        RoomTroubleKind.NoSuchRoom => TextKeys.Online.NoSuchRoom,
        RoomTroubleKind.NameTaken => TextKeys.Online.NameTaken,
        RoomTroubleKind.RoomClosed => TextKeys.Online.RoomClosed,
        RoomTroubleKind.TooManyRooms => TextKeys.Online.TooManyRooms,
        RoomTroubleKind.TooFast => TextKeys.Online.TooFast,
        RoomTroubleKind.VersionRefused => TextKeys.Online.VersionRefused,
        RoomTroubleKind.RefusedConnection => TextKeys.Online.RefusedConnection,
        RoomTroubleKind.Unreachable => TextKeys.Online.Unreachable,
        RoomTroubleKind.ServerShutDown => TextKeys.Online.ServerShutDown,
        RoomTroubleKind.ConnectionLost => TextKeys.Online.ConnectionLost,
        _ => TextKeys.Online.Other,
    });

    // ---- How the lobby's connection stands ----

    public static string Connecting(IPreferenceStore p) => T(p).Get(TextKeys.Online.Connecting);
    public static string Connected(IPreferenceStore p) => T(p).Get(TextKeys.Online.Connected);
    public static string RetryingIn(IPreferenceStore p, int seconds) => T(p).Format(TextKeys.Online.RetryingIn, seconds);

    // ---- The lobby's room list ----

    public static string RoomHeader(IPreferenceStore p) => T(p).Get(TextKeys.Online.RoomHeader);
    public static string MapHeader(IPreferenceStore p) => T(p).Get(TextKeys.Online.MapHeader);
    public static string ModeHeader(IPreferenceStore p) => T(p).Get(TextKeys.Online.ModeHeader);
    public static string PlayersHeader(IPreferenceStore p) => T(p).Get(TextKeys.Online.PlayersHeader);
    public static string CoopMode(IPreferenceStore p) => T(p).Get(TextKeys.Online.CoopMode);
    public static string VersusMode(IPreferenceStore p) => T(p).Get(TextKeys.Online.VersusMode);
    public static string InPlay(IPreferenceStore p) => T(p).Get(TextKeys.Online.InPlay);
    public static string Closed(IPreferenceStore p) => T(p).Get(TextKeys.Online.Closed);

    // ---- What happens in the room ----

    public static string Joined(IPreferenceStore p, string who) => T(p).Format(TextKeys.Online.Joined, who);
    public static string Left(IPreferenceStore p, string who) => T(p).Format(TextKeys.Online.Left, who);
    public static string Caught(IPreferenceStore p, string who) => T(p).Format(TextKeys.Online.Caught, who);
    public static string NewMaster(IPreferenceStore p, string who) => T(p).Format(TextKeys.Online.NewMaster, who);
    public static string YouAreMaster(IPreferenceStore p) => T(p).Get(TextKeys.Online.YouAreMaster);

    // ---- Chat ----

    /// <summary>How to open the chat, naming <paramref name="keys"/>, the keys or button that open it, as written for the player.</summary>
    public static string ChatHint(IPreferenceStore p, string keys) => T(p).Format(TextKeys.Online.ChatHint, keys);

    // ---- A caught player watching ----

    public static string Watching(IPreferenceStore p, string who) => T(p).Format(TextKeys.Online.Watching, who);
    public static string NobodyToWatch(IPreferenceStore p) => T(p).Get(TextKeys.Online.NobodyToWatch);
}
