using Wobblepot.Game.Texts;

namespace Wobblepot.Game.Rooms;

public sealed partial class ConnectMenu
{
    /// <summary>The table the lobby's texts came from, for what it writes later (room names, map names).</summary>
    private TextTable _texts = GameTexts.For(TextLanguage.Chinese);

    /// <summary>Every text of the lobby and the create-room screen from one table.</summary>
    private void UseTexts(TextTable texts)
    {
        _texts = texts;
        mainmenu = texts.Get(TextKeys.Lobby.Mainmenu);
        connecting = texts.Get(TextKeys.Lobby.Connecting);
        lobby = texts.Get(TextKeys.Lobby.Title);
        joinroom = texts.Get(TextKeys.Lobby.Joinroom);
        noroomscreated = texts.Get(TextKeys.Lobby.Noroomscreated);
        createroom = texts.Get(TextKeys.Lobby.Createroom);
        playername = texts.Get(TextKeys.Lobby.Playername);
        roomname = texts.Get(TextKeys.Lobby.Roomname);
        custardamount = texts.Get(TextKeys.Lobby.Custardamount);
        returntolobby = texts.Get(TextKeys.Lobby.Returntolobby);
        play = texts.Get(TextKeys.Lobby.Play);
        loading = texts.Get(TextKeys.Lobby.Loading);
        privateword = texts.Get(TextKeys.Lobby.Privateword);
        privateroomName = texts.Get(TextKeys.Lobby.PrivateroomName);
        _gameModeLabel = texts.Get(TextKeys.Lobby.GameMode);
        teamdeathmatch = texts.Get(TextKeys.Lobby.Teamdeathmatch);
        deathmatch = texts.Get(TextKeys.Lobby.Deathmatch);
    }

    /// <summary>A room's "MapName" as this player reads it.</summary>
    private string ShownMapName(string? mapName) => MapNameTexts.Shown(_texts, mapName);
}
