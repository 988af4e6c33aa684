using System.Collections;
using System.Numerics;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Settings;
using Wobblepot.Network.Protocol;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Routines;

namespace Wobblepot.Game.Chat;

/// <summary>
/// The room's recent chat lines, on the map's "Mechanics" beside the room events: lines arrive
/// through the remote call "SendChatMessage", each stays 30 seconds, at most 8 are kept. Also
/// the sending side (the typed input goes to a group of clients) and the chat box that shows
/// the lines and takes the typed input.
/// </summary>
public sealed partial class MultiplayerChat : NetBehaviour
{
    /// <summary>One chat line: who said it, what, in which colour, and the seconds it has left.</summary>
#pragma warning disable IDE1006 // the game's own names for them
    public record struct ChatData(string name, string text, Color color, float timer);
#pragma warning restore IDE1006

    /// <summary>Lines kept at most; a new line beyond them drops the oldest.</summary>
    public const int MaxLines = 8;
    /// <summary>Seconds a line stays.</summary>
    public const float LineSeconds = 30f;
    /// <summary>Every kept line is also written to the log after this.</summary>
    public const string LogPrefix = "Chat:";
    /// <summary>The colour of every line.</summary>
    public static readonly Color LineColor = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// The class-wide handle on the newest chat made on this thread that still exists, for a game
    /// that runs one world on its loop. Lines never travel through it: each world keeps its own
    /// receiving chat (<see cref="In"/>), so worlds side by side, or one after another on a reused
    /// thread, never hand each other their lines.
    /// </summary>
    [ThreadStatic]
    public static MultiplayerChat? SP;

    /// <summary>The chat of <paramref name="world"/> that receives added lines: its newest one that still exists, or null.</summary>
    public static MultiplayerChat? In(World world) =>
        world.Services.Find<Receiver>()?.Chat is { IsDestroyed: false } chat ? chat : null;

    // The world's receiving chat, held in the world's services so it lives and dies with the world.
    private sealed class Receiver
    {
        public MultiplayerChat? Chat;
    }

    /// <summary>The kept lines, oldest first.</summary>
    public List<ChatData> messages = new();
    /// <summary>The typed input waiting to be sent.</summary>
    public string chatInput = "";

    /// <summary>Scene data: the chat box's skin (its text field frames the input).</summary>
    public GuiSkin? guiSkin;
    /// <summary>Set in an offline room.</summary>
    public bool disablechat;
    /// <summary>Pixels between two lines of the chat box.</summary>
    public int chatHeight = 22;
    public Vector2 scrollPos = Vector2.Zero;
    /// <summary>The input field is open and has the keyboard.</summary>
    public bool isChatting;
    /// <summary>The input field's text style; white in every state.</summary>
    public GuiStyle chatStyle = new();

    protected override void Awake()
    {
        SP = this;
        var receiver = World.Services.Find<Receiver>();
        if (receiver is null) World.Services.Set(receiver = new Receiver());
        receiver.Chat = this;
        chatStyle.Normal.TextColor = Color.White;
        chatStyle.Focused.TextColor = Color.White;
        chatStyle.Active.TextColor = Color.White;
        disablechat = Rooms.OfflineMode;
        _hidden = GameSettings.DisableChat.Read(World.Prefs);
        if (_hidden) Enabled = false;
    }

    protected override void OnDestroy()
    {
        // A chat that went away with its scene must not keep receiving lines.
        if (ReferenceEquals(SP, this)) SP = null;
        if (World.Services.Find<Receiver>() is { } receiver && ReferenceEquals(receiver.Chat, this)) receiver.Chat = null;
    }

    /// <summary>Adds a line (grey, 30 seconds) to the receiving instance and keeps only the newest 8.</summary>
    public void AddMessage(string name, string text)
    {
        // This world's receiving chat when it still exists; else this one.
        var target = In(World) ?? this;
        var list = target.messages;
        var line = new ChatData(PlainText.Clean(name), PlainText.Clean(text), LineColor, LineSeconds);
        list.Add(line);
        World.Log.Debug(LogPrefix + line.name + line.text);
        if (list.Count > MaxLines) list.RemoveAt(0);
    }

    /// <summary>The colour of the room's own notices (who came, left, was caught, leads the room).</summary>
    public static readonly Color NoticeColor = new(1f, 0.86f, 0.45f, 1f);

    /// <summary>A notice of the room, written on this client only, in the reader's language.</summary>
    public void AddNotice(string text)
    {
        var target = In(World) ?? this;
        var list = target.messages;
        var line = new ChatData("", PlainText.Clean(text), NoticeColor, LineSeconds);
        list.Add(line);
        World.Log.Debug(LogPrefix + " " + line.text);
        if (list.Count > MaxLines) list.RemoveAt(0);
    }

    /// <summary>What goes before the typed text of a sent line.</summary>
    public const string SentPrefix = " ";

    /// <summary>The receiver of "SendChatMessage": a line from the sending player.</summary>
    [RemoteCall]
    public void SendChatMessage(string text, MessageInfo info) => AddMessage("  " + info.Sender + ": ", text);

    /// <summary>Sends the typed input (after a space) to <paramref name="targets"/> and empties it; an empty input sends nothing.</summary>
    public void SendChat(RemoteTargets targets)
    {
        if (chatInput.Length == 0) return;
        networkView.RPC(RoomProtocol.SendChatMessage, targets, SentPrefix + chatInput);
        chatInput = "";
    }

    /// <summary>Empties the typed input a moment later.</summary>
    public IEnumerator ClearChat()
    {
        yield return new WaitForSeconds(0.01f);
        chatInput = "";
    }

    protected override void Update()
    {
        var dt = World.Time.DeltaTime;
        for (var i = 0; i < messages.Count; i++)
        {
            var line = messages[i];
            line.timer -= dt;
            if (line.timer <= 0f)
            {
                messages.RemoveAt(i);
                i--;
            }
            else
            {
                messages[i] = line;
            }
        }
        UpdateInput();
    }

    protected override void OnLeftRoom()
    {
        messages.Clear();
        Enabled = false;
    }

    protected override void OnJoinedRoom() => Enabled = true;

    protected override void OnCreatedRoom() => Enabled = true;
}
