using Wobblepot.Game.Chat;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Player;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network.Protocol;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;

namespace Wobblepot.Game.Tests.Chat;

public class MultiplayerChatTests
{
    private const string Yard = "ChatYard";

    /// <summary>A game in the offline room with a chat on a networked object of its scene.</summary>
    private static (GameWorld Game, MultiplayerChat Chat) Offline(int disableChat = 0)
    {
        var g = new GameWorld(content: false);
        g.Prefs.SetInt(PreferenceKeys.DisableChat, disableChat);
        g.World.Scenes.Register(Yard, w =>
        {
            var go = w.CreateObject(ObjectNames.Mechanics);
            go.AddComponent<NetworkView>();
            go.AddComponent<MultiplayerChat>();
        });
        var rooms = g.World.Rooms();
        rooms.OfflineMode = true;
        g.Open(Yard);
        return (g, Find(g.World));
    }

    private static MultiplayerChat Find(World w) => w.Find(ObjectNames.Mechanics)!.GetComponent<MultiplayerChat>()!;

    private static MultiplayerChat Chat(GameWorld g) => Find(g.World);

    [Fact]
    public void A_ninth_line_drops_the_oldest_and_every_line_is_grey_for_thirty_seconds()
    {
        var (g, chat) = Offline();
        using var _ = g;
        for (var i = 1; i <= 9; i++) chat.AddMessage("n" + i, "t" + i);

        Assert.Equal(MultiplayerChat.MaxLines, chat.messages.Count);
        Assert.Equal(Enumerable.Range(2, 8).Select(i => "n" + i), chat.messages.Select(m => m.name));
        Assert.All(chat.messages, m => Assert.Equal((new Color(0.5f, 0.5f, 0.5f, 1f), 30f), (m.color, m.timer)));
    }

    [Fact]
    public void A_line_is_gone_in_the_first_frame_in_which_thirty_seconds_have_passed_and_the_rest_keep_their_order()
    {
        var (g, chat) = Offline();
        using var _ = g;
        // Frames of a sixteenth of a second add up exactly.
        const float dt = 0.0625f;
        chat.AddMessage("a", "first");
        for (var i = 0; i < 16; i++) g.World.Step(dt);
        chat.AddMessage("b", "second");
        // 29 more seconds less one frame: the first line has one frame left.
        for (var i = 0; i < 29 * 16 - 1; i++) g.World.Step(dt);
        Assert.Equal(new[] { "a", "b" }, chat.messages.Select(m => m.name));
        Assert.Equal(dt, chat.messages[0].timer);
        g.World.Step(dt);
        Assert.Equal(new[] { "b" }, chat.messages.Select(m => m.name));
        Assert.Equal(1f, chat.messages[0].timer);
    }

    [Fact]
    public void With_chat_disabled_the_lines_do_not_age_and_nothing_is_drawn_until_a_room_is_entered()
    {
        var (g, chat) = Offline(disableChat: 1);
        using var _ = g;
        Assert.False(chat.Enabled);
        chat.AddMessage("a", "kept");
        g.StepSeconds(40f);
        Assert.Single(chat.messages);
        Assert.DoesNotContain(g.World.Gui.Commands, c => c.Text == "akept");

        // Entering a room switches it on: the lines age again, but the box stays hidden.
        g.World.Rooms().CreateRoom(RoomProtocol.OfflineRoomName);
        g.Step();
        Assert.True(chat.Enabled);
        g.StepSeconds(31f);
        Assert.Empty(chat.messages);
        chat.AddMessage("b", "late");
        g.Step();
        Assert.DoesNotContain(g.World.Gui.Commands, c => c.Text == "blate");
    }

    [Fact]
    public void Leaving_the_room_empties_the_lines_and_stops_the_ageing_while_new_lines_are_still_kept()
    {
        var (g, chat) = Offline();
        using var _ = g;
        var rooms = g.World.Rooms();
        rooms.CreateRoom(RoomProtocol.OfflineRoomName);
        g.Step();
        chat.AddMessage("a", "x");
        rooms.LeaveRoom();
        g.Step();
        Assert.Empty(chat.messages);
        Assert.False(chat.Enabled);
        chat.AddMessage("b", "y");
        g.StepSeconds(35f);
        Assert.Single(chat.messages);
    }

    [Fact]
    public void An_empty_input_sends_nothing_and_the_clear_routine_empties_the_input_a_moment_later()
    {
        var (g, chat) = Offline();
        using var _ = g;
        g.World.Rooms().CreateRoom(RoomProtocol.OfflineRoomName);
        g.Step();
        chat.SendChat(RemoteTargets.All);
        g.Step(2);
        Assert.Empty(chat.messages);
        Assert.Equal("", chat.chatInput);

        chat.chatInput = "typed";
        chat.StartCoroutine(chat.ClearChat());
        Assert.Equal("typed", chat.chatInput);
        g.Step(2);
        Assert.Equal("", chat.chatInput);
    }

    [Fact]
    public void The_class_wide_chat_is_the_newest_one_and_never_one_that_went_away_with_its_scene()
    {
        var (g, first) = Offline();
        using var _ = g;
        Assert.Same(first, MultiplayerChat.SP);
        g.Open(Yard);
        var second = Chat(g);
        Assert.True(first.IsDestroyed);
        Assert.Same(second, MultiplayerChat.SP);

        // A line handed to the old instance goes to the living one.
        first.AddMessage("a", "x");
        Assert.Single(second.messages);

        g.World.Scenes.Register("Empty", w => w.CreateObject("nothing"));
        g.Open("Empty");
        Assert.Null(MultiplayerChat.SP);
    }

    // ---- Over the room ----

    private static readonly TestMapLayout WithChat = new() { Chat = true };

    [Fact]
    public void Enter_opens_the_field_which_takes_the_keyboard_and_enter_sends_the_line_to_everyone()
    {
        using var match = new OnlineMatch();
        var ann = match.Enter("Ann", WithChat);
        var bea = match.Enter("Bea", WithChat);
        var chat = Chat(ann);

        ann.Input.Press(Key.Enter);
        match.Step();
        ann.Input.Release(Key.Enter);
        match.Step();
        Assert.True(chat.isChatting);
        Assert.True(ann.World.Gui.HasKeyboardFocus);

        ann.Input.Type("hello wdc");
        ann.Input.Press(Key.W);
        ann.Input.Press(Key.C);
        match.Step();
        // The letters are text, not steps or the custard count.
        Assert.Equal(0f, TouchJoystick.GetAxisRaw(ann.World, AxisNames.Vertical));
        Assert.False(ann.World.Counter().showcounter);
        ann.Input.Release(Key.W);
        ann.Input.Release(Key.C);
        Assert.Equal("hello wdc", chat.chatInput);

        ann.Tap(Key.Enter);
        match.Settle();
        Assert.False(chat.isChatting);
        Assert.False(ann.World.Gui.HasKeyboardFocus);
        Assert.Equal("", chat.chatInput);
        var annText = ann.World.Rooms().LocalPlayer.ToString();
        foreach (var g in new[] { ann, bea })
        {
            var line = Assert.Single(Chat(g).messages);
            Assert.Equal(("  " + annText + ": ", " hello wdc"), (line.name, line.text));
        }
        // The box draws it at the lower left, in grey.
        bea.Step();
        var drawn = bea.World.Gui.Commands.Last(c => c.Kind == GuiDrawKind.Text && c.Text.Contains("hello wdc"));
        Assert.True(drawn.Rect.X < 40f && drawn.Rect.Y > 720f - 120f, drawn.Rect.ToString());
        Assert.Equal(0.5f, drawn.Color.R, 3);
        Assert.Equal(0.5f, drawn.Color.G, 3);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(199)]
    [InlineData(200)]
    [InlineData(260)]
    public void A_line_typed_up_to_the_field_limit_reaches_every_player_whole(int typed)
    {
        using var match = new OnlineMatch();
        var ann = match.Enter("Ann", WithChat);
        var bea = match.Enter("Bea", WithChat);
        var chat = Chat(ann);

        ann.Tap(Key.Enter);
        match.Step();
        ann.Input.Type(new string('x', typed));
        match.Step();
        var kept = chat.chatInput;
        Assert.Equal(Math.Min(typed, MultiplayerChat.InputMaxLength), kept.Length);

        ann.Tap(Key.Enter);
        match.Settle();
        // The room server takes no longer chat line, so the field never holds more than it carries.
        foreach (var g in new[] { ann, bea })
            Assert.Equal(" " + kept, Assert.Single(Chat(g).messages).text);
    }

    [Fact]
    public void The_t_key_opens_the_field_without_typing_itself_escape_closes_it_and_the_match_goes_on()
    {
        using var match = new OnlineMatch();
        var ann = match.Enter("Ann", WithChat);
        var chat = Chat(ann);

        ann.Input.Type("t");
        ann.Tap(Key.T);
        Assert.True(chat.isChatting);
        Assert.Equal("", chat.chatInput);
        ann.Input.Type(new string('x', 250));
        ann.Step();
        Assert.Equal(MultiplayerChat.InputMaxLength, chat.chatInput.Length);

        ann.Tap(Key.Escape);
        match.Settle();
        Assert.False(chat.isChatting);
        Assert.Equal("", chat.chatInput);
        Assert.True(ann.World.Rooms().InRoom);
        Assert.Equal(TestMap.Name, ann.SceneName);
        Assert.Empty(chat.messages);

        // With the field closed, Escape leaves the match as before.
        ann.Tap(Key.Escape);
        Assert.False(ann.World.Rooms().InRoom);
        ann.ErrorsExpected = true;
    }

    [Fact]
    public void A_line_from_another_player_is_plain_text_without_control_characters_and_fades_in_its_last_second()
    {
        using var match = new OnlineMatch();
        var ann = match.Enter("Ann", WithChat);
        var bea = match.Enter("Bea", WithChat);
        var chat = Chat(bea);

        var view = ann.World.Find(ObjectNames.Mechanics)!.GetComponent<NetworkView>()!;
        view.RPC(RoomProtocol.SendChatMessage, RemoteTargets.Others, "<b>bold</b>\n<color=red>x\u0007</color>\t!");
        match.Settle();

        var line = Assert.Single(chat.messages);
        Assert.Equal("<b>bold</b><color=red>x</color>!", line.text);
        bea.Step();
        Assert.Contains(bea.World.Gui.Commands, c => c.Kind == GuiDrawKind.Text && c.Text.EndsWith("<b>bold</b><color=red>x</color>!", StringComparison.Ordinal));

        var fullAlpha = bea.World.Gui.Commands.Last(c => c.Text.Contains("bold")).Color.A;
        chat.messages[0] = line with { timer = 0.5f };
        bea.Step();
        var fading = bea.World.Gui.Commands.Last(c => c.Text.Contains("bold")).Color.A;
        Assert.Equal(1f, fullAlpha, 3);
        Assert.InRange(fading, 0.4f, 0.5f);
    }

    [Fact]
    public void The_new_master_hears_the_notice_from_each_remaining_client_in_its_chat()
    {
        using var match = new OnlineMatch();
        var ann = match.Enter("Ann", WithChat);
        var bea = match.Enter("Bea", WithChat);
        var cid = match.Enter("Cid", WithChat);

        ann.World.Rooms().LeaveRoom();
        match.StepUntil(() => Chat(bea).messages.Count == 2, "Bea's two notices");
        match.Settle();

        var beaText = bea.World.Rooms().LocalPlayer.ToString();
        var cidText = cid.World.Rooms().LocalPlayer.ToString();
        Assert.Equal(new[]
        {
            ("  " + beaText + ": ", "你是新的主人：" + beaText),
            ("  " + cidText + ": ", "你是新的主人：" + cidText),
        }, Chat(bea).messages.Select(m => (m.name, m.text)).OrderBy(m => m.name));
        Assert.Empty(Chat(cid).messages);
        Assert.Contains(MultiplayerChat.LogPrefix + "  " + beaText + ": 你是新的主人：" + beaText, bea.Log);
        ann.ErrorsExpected = true;
    }
}
