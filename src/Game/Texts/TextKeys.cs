/*
 * Names, as compile-time constants, the entries that code asks of the language tables. A caller
 * takes a table from GameTexts.For and passes a constant to TextTable.Get, or to Format when the
 * text has numbered holes, and receives the wording in that table's language. Nothing checks a
 * value at run time: one that matches no entry comes back as its own text, so a misspelt key
 * appears on screen instead of raising an error. The values share one flat key space, and each
 * starts with its class's name in lower case, which keeps repeated names such as Tagline apart.
 */
namespace Wobblepot.Game.Texts;

/// <summary>
/// The key of every text in the tables (zh.json, es.json, en.json), one class per screen or
/// subject. A test checks that each key is in every table and that every table holds only these.
/// </summary>
public static class TextKeys
{
    /// <summary>
    /// The compiler copies a const into the code that uses it. An assembly built against an older
    /// value keeps asking for the old key until it is rebuilt, so a changed value calls for
    /// rebuilding its users as well as editing the three tables.
    /// </summary>
    public static class Brand
    {
        public const string Name = "brand.name";
    }

    /// <summary>
    /// These are looked up in one table at a time, so each table needs its own wording for the
    /// three language names. Asking for the Spanish or English table loads the Chinese one first,
    /// because GameTexts passes it as the fallback; if zh.json cannot be loaded, the other two fail
    /// with it.
    /// </summary>
    public static class Language
    {
        /// <summary>
        /// A further language needs more than a name here: a member of TextLanguage, a table file,
        /// and an arm in both switches of GameTexts. Without those arms the default arm answers,
        /// and the player would get the Chinese table.
        /// </summary>
        public const string Chinese = "language.chinese";
        public const string Spanish = "language.spanish";
        public const string English = "language.english";
        public const string Notice = "language.notice";
        public const string Continue = "language.continue";
        public const string Warning = "language.warning";
        public const string Entering = "language.entering";
        public const string Tagline = "language.tagline";
    }

    /// <summary>
    /// Publisher has privacy texts too, under publisher.privacy.title and publisher.privacy.body.
    /// They are separate entries, so rewording privacy.body leaves the publisher's text as it was.
    /// </summary>
    public static class Privacy
    {
        public const string Title = "privacy.title";
        public const string Body = "privacy.body";
        public const string Continue = "privacy.continue";
        public const string Policy = "privacy.policy";
        public const string Service = "privacy.service";
    }

    public static class Publisher
    {
        public const string Tagline = "publisher.tagline";
        public const string Dismiss = "publisher.dismiss";
        public const string Close = "publisher.close";
        public const string Loading = "publisher.loading";
        /// <summary>
        /// The extra dot carries no structure. A table is read into a flat dictionary of strings,
        /// so the JSON must hold a property named "publisher.privacy.title" in full. Nesting an
        /// object under "publisher" would make the deserializer throw, since an object is not a
        /// string, and the whole table would fail to load.
        /// </summary>
        public const string PrivacyTitle = "publisher.privacy.title";
        public const string PrivacyBody = "publisher.privacy.body";
        public const string ServiceTitle = "publisher.service.title";
        public const string ServiceBody = "publisher.service.body";
        public const string MoreTitle = "publisher.more.title";
        public const string MoreBody = "publisher.more.body";
    }

    public static class Menu
    {
        public const string Singleplayer = "menu.singleplayer";
        public const string Multiplayer = "menu.multiplayer";
        /// <summary>
        /// Lookup distinguishes upper and lower case. The part after the dot is all lower case
        /// here, while keys such as "skins.useSkins" have capitals inside; asking for
        /// "menu.characterCustomization" would find nothing and show that key as the text.
        /// </summary>
        public const string Charactercustomization = "menu.charactercustomization";
        public const string Settings = "menu.settings";
        public const string Credits = "menu.credits";
        public const string Quit = "menu.quit";
        public const string Map = "menu.map";
        public const string Totalcustards = "menu.totalcustards";
        public const string Startgame = "menu.startgame";
        public const string Originalmaps = "menu.originalmaps";
        public const string Back = "menu.back";
        public const string Logintotarnhollow = "menu.logintotarnhollow";
        public const string Mainmenu = "menu.mainmenu";
        public const string Custards = "menu.custards";
        public const string Logout = "menu.logout";
        public const string Resolution = "menu.resolution";
        public const string Quality = "menu.quality";
        public const string Createdby = "menu.createdby";
        public const string Mappers = "menu.mappers";
        public const string Assistantmappers = "menu.assistantmappers";
        public const string Website = "menu.website";
        public const string Dirx9 = "menu.dirx9";
        public const string Dirx11 = "menu.dirx11";
        public const string Medium = "menu.medium";
        public const string Low = "menu.low";
        public const string Togglefullscreen = "menu.togglefullscreen";
        public const string Translation = "menu.translation";
        public const string Thanks = "menu.thanks";
        public const string Specialthanks = "menu.specialthanks";
        public const string Scream = "menu.scream";
        public const string Selectaserver = "menu.selectaserver";
        public const string Server = "menu.server";
        public const string Tagline = "menu.tagline";
    }

    public static class Skins
    {
        public const string Title = "skins.title";
        public const string Hat = "skins.hat";
        public const string Head = "skins.head";
        public const string Body = "skins.body";
        public const string Arms = "skins.arms";
        public const string Legs = "skins.legs";
        public const string UseSkins = "skins.useSkins";
        public const string OthersSkins = "skins.othersSkins";
        public const string Back = "skins.back";
        public const string PreviewNote = "skins.previewNote";
        public const string Hint = "skins.hint";
        public const string NoMark = "skins.noMark";
        public const string Waiting = "skins.waiting";
        public const string Downloading = "skins.downloading";
        public const string Loaded = "skins.loaded";
        public const string TooLongToShare = "skins.tooLongToShare";
        public const string Refused = "skins.refused";
        public const string Failed = "skins.failed";
        /// <summary>
        /// Each reason is a whole text of its own, so a language can phrase it freely. Refer to the
        /// constants instead of joining "skins.why" to a name at run time: the compiler catches a
        /// misspelt constant, but a misspelt joined key is simply shown to the player.
        /// </summary>
        public const string WhyAddress = "skins.whyAddress";
        public const string WhyScheme = "skins.whyScheme";
        public const string WhyLocal = "skins.whyLocal";
        public const string WhyHost = "skins.whyHost";
        public const string WhyRedirects = "skins.whyRedirects";
        public const string WhyLarge = "skins.whyLarge";
        public const string WhyKind = "skins.whyKind";
        public const string WhyPixels = "skins.whyPixels";
        public const string WhyTime = "skins.whyTime";
        public const string WhyServer = "skins.whyServer";
        public const string WhyNetwork = "skins.whyNetwork";
        public const string WhyBroken = "skins.whyBroken";
        public const string WhyUnavailable = "skins.whyUnavailable";
    }

    public static class Lobby
    {
        /// <summary>
        /// Menu, Lobby, Death, Win and Pause each have a Mainmenu with a key of its own. A new
        /// wording under lobby.mainmenu does not reach the other four, so a change meant for the
        /// whole game has to be made five times in each table.
        /// </summary>
        public const string Mainmenu = "lobby.mainmenu";
        public const string Connecting = "lobby.connecting";
        public const string Title = "lobby.title";
        public const string Joinroom = "lobby.joinroom";
        public const string Noroomscreated = "lobby.noroomscreated";
        /// <summary>Under a room list the server had to cut short: {0} rooms more.</summary>
        public const string Unlisted = "lobby.unlisted";
        public const string Createroom = "lobby.createroom";
        public const string Playername = "lobby.playername";
        public const string Roomname = "lobby.roomname";
        public const string Custardamount = "lobby.custardamount";
        public const string Returntolobby = "lobby.returntolobby";
        public const string Play = "lobby.play";
        public const string Loading = "lobby.loading";
        public const string Privateword = "lobby.privateword";
        public const string PrivateroomName = "lobby.privateroomName";
        public const string GameMode = "lobby.gameMode";
        public const string Teamdeathmatch = "lobby.teamdeathmatch";
        public const string Deathmatch = "lobby.deathmatch";
        /// <summary>
        /// The result depends on the language of the table asked. Two players with different
        /// languages can get different names from this one key, so code that stores or sends the
        /// result passes on translated wording, not something to look up again.
        /// </summary>
        public const string DefaultRoomName = "lobby.defaultRoomName";
        public const string Tagline = "lobby.tagline";
    }

    /// <summary>
    /// These are keys of display texts. What Get returns for Maps.Day changes with the language, so
    /// it suits a label but cannot serve to identify or compare maps.
    /// </summary>
    public static class Maps
    {
        public const string Day = "maps.day";
        public const string Dusk = "maps.dusk";
        public const string Night = "maps.night";
    }

    public static class Chat
    {
        /// <summary>
        /// Online.NewMaster is another entry, "online.newMaster". Check which of the two a caller
        /// uses before rewording either.
        /// </summary>
        public const string NewMaster = "chat.newMaster";
    }

    /// <summary>Online play: refusals and failures with what to do, the connection, the room list, the room's notices, the chat hint, the watching view.</summary>
    public static class Online
    {
        /// <summary>
        /// The values from here to Other have the part "trouble", which the constant names leave
        /// out: RoomFull is "online.trouble.roomFull". A table entry named "online.roomFull" would
        /// never be found through this constant.
        /// </summary>
        public const string RoomFull = "online.trouble.roomFull";
        public const string NoSuchRoom = "online.trouble.noSuchRoom";
        public const string NameTaken = "online.trouble.nameTaken";
        public const string RoomClosed = "online.trouble.roomClosed";
        public const string TooManyRooms = "online.trouble.tooManyRooms";
        public const string TooFast = "online.trouble.tooFast";
        public const string VersionRefused = "online.trouble.versionRefused";
        public const string RefusedConnection = "online.trouble.refusedConnection";
        public const string Unreachable = "online.trouble.unreachable";
        public const string ServerShutDown = "online.trouble.serverShutDown";
        public const string ConnectionLost = "online.trouble.connectionLost";
        /// <summary>
        /// Fallback goes from table to table, not from key to key. If this entry were missing, Get
        /// would try the Chinese table and then show the key; it would not settle for the text of
        /// ServerShutDown. The same holds for ConnectionLostInLobby.
        /// </summary>
        public const string ServerShutDownInLobby = "online.trouble.serverShutDownInLobby";
        public const string ConnectionLostInLobby = "online.trouble.connectionLostInLobby";
        public const string Other = "online.trouble.other";
        public const string Connecting = "online.connecting";
        public const string Connected = "online.connected";
        public const string RetryingIn = "online.retryingIn";
        /// <summary>
        /// The header and mode names turn the key's word order round: RoomHeader is
        /// "online.header.room" and CoopMode is "online.mode.coop". Search the tables by value, not
        /// by constant name.
        /// </summary>
        public const string RoomHeader = "online.header.room";
        public const string MapHeader = "online.header.map";
        public const string ModeHeader = "online.header.mode";
        public const string PlayersHeader = "online.header.players";
        public const string CoopMode = "online.mode.coop";
        public const string VersusMode = "online.mode.versus";
        public const string InPlay = "online.inPlay";
        public const string Closed = "online.closed";
        public const string Joined = "online.joined";
        public const string Left = "online.left";
        public const string Caught = "online.caught";
        public const string NewMaster = "online.newMaster";
        public const string YouAreMaster = "online.youAreMaster";
        public const string ChatHint = "online.chatHint";
        public const string Watching = "online.watching";
        public const string NobodyToWatch = "online.nobodyToWatch";
    }

    public static class Match
    {
        public const string Loading = "match.loading";
        public const string Objective = "match.objective";
        public const string Counter = "match.counter";
    }

    public static class Death
    {
        public const string Caught = "death.caught";
        public const string Mainmenu = "death.mainmenu";
    }

    public static class Win
    {
        public const string Congratulation = "win.congratulation";
        public const string Mainmenu = "win.mainmenu";
        public const string Tagline = "win.tagline";
    }

    public static class Pause
    {
        public const string Title = "pause.title";
        public const string Resume = "pause.resume";
        public const string Settings = "pause.settings";
        public const string Mainmenu = "pause.mainmenu";
    }

    public static class Captions
    {
        public const string Line = "captions.line";
        public const string Scream = "captions.scream";
        public const string Scare = "captions.scare";
        public const string Steps = "captions.steps";
        public const string Howl = "captions.howl";
        public const string Close = "captions.close";
        public const string Nearby = "captions.nearby";
        public const string Ahead = "captions.ahead";
        public const string Right = "captions.right";
        public const string Behind = "captions.behind";
        /// <summary>
        /// Left stands here among Ahead, Right and Behind, while Online.Left stands beside Joined.
        /// Separate keys let a language use different words where English has one.
        /// </summary>
        public const string Left = "captions.left";
        public const string Around = "captions.around";
    }

    /// <summary>
    /// SettingsRow.CaptionKey holds a key instead of finished text, and Caption looks it up in the
    /// table it is given on each call. Rows can therefore outlive a change of language and still
    /// show the right caption.
    /// </summary>
    public static class Settings
    {
        public const string Open = "settings.open";
        public const string Title = "settings.title";
        public const string Back = "settings.back";
        public const string Reset = "settings.reset";
        public const string PressKey = "settings.pressKey";
        /// <summary>A key-binding line waiting for its new key, when the player is on the gamepad.</summary>
        public const string PressKeyOrButton = "settings.pressKeyOrButton";
        public const string BrightnessHint = "settings.brightnessHint";
        public const string PageGame = "settings.page.game";
        public const string PageSound = "settings.page.sound";
        public const string PageControls = "settings.page.controls";
        public const string PageDisplay = "settings.page.display";
        public const string PageKeys = "settings.page.keys";
        public const string Language = "settings.language";
        public const string Captions = "settings.captions";
        public const string HoldToRun = "settings.holdToRun";
        public const string TouchButtons = "settings.touchButtons";
        public const string FieldOfView = "settings.fieldOfView";
        public const string MasterVolume = "settings.masterVolume";
        public const string EffectsVolume = "settings.effectsVolume";
        public const string MonsterVolume = "settings.monsterVolume";
        public const string MouseSensitivity = "settings.mouseSensitivity";
        public const string InvertY = "settings.invertY";
        public const string PadLookSpeed = "settings.padLookSpeed";
        public const string Fullscreen = "settings.fullscreen";
        public const string WindowSize = "settings.windowSize";
        public const string Vsync = "settings.vsync";
        public const string FrameCap = "settings.frameCap";
        public const string Brightness = "settings.brightness";
        public const string RenderScale = "settings.renderScale";
        public const string LightQuality = "settings.lightQuality";
        /// <summary>
        /// Only FrameTimeShown has the two holes, so it belongs with TextTable.Format; Get would
        /// show "{0}" literally. Format(FrameTimeShown, 16.7, 33.4) writes decimal points in
        /// Spanish too. A translation asking for {2} would be shown unfilled, but one lacking {1}
        /// raises nothing and silently drops the second number.
        /// </summary>
        public const string FrameTime = "settings.frameTime";
        public const string ValueLightsHigh = "settings.value.lightsHigh";
        public const string ValueLightsMedium = "settings.value.lightsMedium";
        public const string ValueLightsLow = "settings.value.lightsLow";
        /// <summary>The frame-time display: {0} the last frame's milliseconds, {1} the 99th percentile's.</summary>
        public const string FrameTimeShown = "settings.frameTimeShown";
        /// <summary>
        /// SettingsRow.Value is handed the table to use. Look value texts up in that table, not in
        /// one captured earlier, or the value would stay in the old language while its caption
        /// changes.
        /// </summary>
        public const string ValueOn = "settings.value.on";
        public const string ValueOff = "settings.value.off";
        public const string ValueHidden = "settings.value.hidden";
        public const string ValueVisible = "settings.value.visible";
        public const string ValueUnlimited = "settings.value.unlimited";
        public const string ValueRepeated = "settings.value.repeated";
        public const string ActionForward = "settings.action.forward";
        /// <summary>
        /// The part "action" keeps this apart from Back, which is "settings.back". Without it both
        /// constants would hold the same key, which the compiler accepts, and one text would have
        /// to serve for both.
        /// </summary>
        public const string ActionBack = "settings.action.back";
        public const string ActionLeft = "settings.action.left";
        public const string ActionRight = "settings.action.right";
        public const string ActionJump = "settings.action.jump";
        public const string ActionRun = "settings.action.run";
        public const string ActionCrouch = "settings.action.crouch";
        public const string ActionCustardsLeft = "settings.action.custardsLeft";
        public const string ActionLookToggle = "settings.action.lookToggle";
        public const string ActionChat = "settings.action.chat";
    }

    /// <summary>
    /// Letters and digits have no entries here, so Get("keys.a") would return "keys.a".
    /// TextTable.Keys is unrelated: it lists the keys a table holds.
    /// </summary>
    public static class Keys
    {
        public const string Space = "keys.space";
        public const string LeftShift = "keys.leftShift";
        public const string RightShift = "keys.rightShift";
        public const string LeftControl = "keys.leftControl";
        public const string RightControl = "keys.rightControl";
        public const string Enter = "keys.enter";
        public const string Backspace = "keys.backspace";
        public const string Escape = "keys.escape";
        public const string Tab = "keys.tab";
        public const string Delete = "keys.delete";
        public const string Home = "keys.home";
        public const string End = "keys.end";
        public const string PageUp = "keys.pageUp";
        public const string PageDown = "keys.pageDown";
        public const string LeftAlt = "keys.leftAlt";
        public const string RightAlt = "keys.rightAlt";
        public const string None = "keys.none";
    }

    /// <summary>What a player meets when part of a service of several server nodes fails.</summary>
    public static class Nodes
    {
        /// <summary>
        /// Suppose a new key is added here. Left out of es.json, it shows Chinese wording to a
        /// Spanish player; left out of zh.json as well, it shows the key itself.
        /// </summary>
        public const string DirectoryDown = "nodes.directoryDown";
        public const string Recovering = "nodes.recovering";
        public const string Draining = "nodes.draining";
        public const string Restarting = "nodes.restarting";
        public const string RoomNameLost = "nodes.roomNameLost";
        public const string RoomServerGone = "nodes.roomServerGone";
        public const string TicketRefused = "nodes.ticketRefused";
    }

    /// <summary>The one line a game that cannot start (or loses its display) ends with, on the error output.</summary>
    public static class Start
    {
        /// <summary>
        /// These go through the same tables as the other texts. If a table is not embedded,
        /// GameTexts throws before any wording can be had, so that failure cannot be reported
        /// through these keys.
        /// </summary>
        public const string Failed = "start.failed";
        public const string Stopped = "start.stopped";
        public const string DisplayLost = "start.displayLost";
        public const string WindowRefused = "start.windowRefused";
    }
}
