using Wobblepot.Game.Chat;
using Wobblepot.Network;

namespace Wobblepot.Game.Rooms;

/// <summary>
/// Tells the players of an online match, through the room's chat lines, who came in, who left,
/// who was caught and who leads the room now. Each client writes its own notices in its own
/// player's language; nothing is sent for them.
/// </summary>
public sealed class RoomNotices : NetBehaviour
{
    // Players already told about as caught, so a later change of their properties says nothing again.
    private readonly HashSet<int> _caught = new();

    private MultiplayerChat? Chat => GetComponent<MultiplayerChat>();

    /// <summary>The name a notice gives a player: the nickname, or the text form when there is none.</summary>
    public static string NameOf(NetworkPlayer player) => player.NickName.Trim().Length > 0 ? player.NickName : player.ToString();

    protected override void Start()
    {
        // Those caught before this client arrived are no news.
        foreach (var p in Rooms.OtherPlayers)
            if (CaughtMark.IsCaught(p)) _caught.Add(p.ActorNumber);
    }

    protected override void OnPlayerConnected(NetworkPlayer player) => Tell(OnlineTexts.Joined(World.Prefs, NameOf(player)));

    protected override void OnPlayerDisconnected(NetworkPlayer player)
    {
        _caught.Remove(player.ActorNumber);
        Tell(OnlineTexts.Left(World.Prefs, NameOf(player)));
    }

    protected override void OnPlayerPropertiesChanged(NetworkPlayer player)
    {
        if (!CaughtMark.IsCaught(player)) _caught.Remove(player.ActorNumber);
        else if (_caught.Add(player.ActorNumber)) Tell(OnlineTexts.Caught(World.Prefs, NameOf(player)));
    }

    protected override void OnMasterClientSwitched(NetworkPlayer newMaster) =>
        Tell(newMaster.IsLocal ? OnlineTexts.YouAreMaster(World.Prefs) : OnlineTexts.NewMaster(World.Prefs, NameOf(newMaster)));

    private void Tell(string text)
    {
        if (Rooms.OfflineMode) return;
        Chat?.AddNotice(text);
    }
}
