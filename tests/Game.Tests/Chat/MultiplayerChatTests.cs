/*
 * Checks the multiplayer chat through its own members, its network call, simulated keys and the
 * commands drawn each frame. The first tests build a single world with Offline and step time by
 * hand, to check ageing, switching on and off, and which instance receives a line. The later ones
 * let players enter an OnlineMatch, step or settle it so that messages can travel, and compare
 * what each player's chat holds and draws. Chat looks the component up afresh, so call it again
 * after a scene change; Said leaves out the notices caused by players coming and going.
 */
using Wobblepot.Game.Chat;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Player;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Settings;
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
        // The preference is set before the scene opens, so the chat finds it there when it is
        // created.
        g.Prefs.SetInt(PreferenceKeys.DisableChat, disableChat);
        g.World.Scenes.Register(Yard, w =>
        {
            var go = w.CreateObject(ObjectNames.Mechanics);
            go.AddComponent<NetworkView>();
            go.AddComponent<MultiplayerChat>();
        });
        var rooms = g.World.Rooms();
        // Offline mode is chosen before the scene opens. Tests that need the moment of entering a
        // room call CreateRoom themselves afterwards.
        rooms.OfflineMode = true;
        g.Open(Yard);
        return (g, Find(g.World));
    }

    private static MultiplayerChat Find(World w) => w.Find(ObjectNames.Mechanics)!.GetComponent<MultiplayerChat>()!;

    private static MultiplayerChat Chat(GameWorld g) => Find(g.World);

    /// <summary>The lines players said, without the room's own notices (who came in, and so on).</summary>
    private static List<MultiplayerChat.ChatData> Said(GameWorld g) => Chat(g).messages.Where(m => m.color != MultiplayerChat.NoticeColor).ToList();

    [Fact]
    public void A_ninth_line_drops_the_oldest_and_every_line_is_grey_for_thirty_seconds()
    {
        var (g, chat) = Offline();
        using var _ = g;
        for (var i = 1; i <= 9; i++) chat.AddMessage("n" + i, "t" + i);

        Assert.Equal(MultiplayerChat.MaxLines, chat.messages.Count);
        // Nine lines went in, so n1 is the one dropped and n2 to n9 remain, oldest first.
        Assert.Equal(Enumerable.Range(2, 8).Select(i => "n" + i), chat.messages.Select(m => m.name));
        // No frame has run since the lines were added, so each timer still holds its full thirty
        // seconds.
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
        // Sixteen frames make one second, so the first line has 29 seconds left when the second is
        // added with 30.
        for (var i = 0; i < 16; i++) g.World.Step(dt);
        chat.AddMessage("b", "second");
        // 29 more seconds less one frame: the first line has one frame left.
        for (var i = 0; i < 29 * 16 - 1; i++) g.World.Step(dt);
        Assert.Equal(new[] { "a", "b" }, chat.messages.Select(m => m.name));
        // An exact comparison works because a sixteenth, and each sum of sixteenths here, has an
        // exact binary form.
        Assert.Equal(dt, chat.messages[0].timer);
        // This frame brings the first timer to zero, which already removes the line, and the
        // second to exactly one second.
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
        // Forty seconds is longer than a line lives, so a line that aged would be gone by now.
        g.StepSeconds(40f);
        Assert.Single(chat.messages);
        // Name and text are drawn joined, so "a" and "kept" would appear as "akept".
        Assert.DoesNotContain(g.World.Gui.Commands, c => c.Text == "akept");

        // Entering a room switches it on: the lines age again, but the box stays hidden.
        g.World.Rooms().CreateRoom(RoomProtocol.OfflineRoomName);
        g.Step();
        Assert.True(chat.Enabled);
        g.StepSeconds(31f);
        Assert.Empty(chat.messages);
        // The earlier line has aged away, so a fresh one is needed to show that a line which is
        // present still isn't drawn.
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
        // The lines are checked after a further frame, once the chat has had a step in which to
        // notice that the room is gone.
        g.Step();
        Assert.Empty(chat.messages);
        Assert.False(chat.Enabled);
        chat.AddMessage("b", "y");
        // The line outlives its thirty seconds because a chat that is switched off does not count
        // the timers down.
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
        // The target includes the sender, so a line sent by mistake would turn up in this same
        // chat.
        chat.SendChat(RemoteTargets.All);
        g.Step(2);
        Assert.Empty(chat.messages);
        Assert.Equal("", chat.chatInput);

        chat.chatInput = "typed";
        chat.StartCoroutine(chat.ClearChat());
        // Starting the routine must not clear the input at once; the text goes only in the frames
        // that follow.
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
        // Opening the same scene again destroys the first chat with its objects and builds a
        // second one.
        g.Open(Yard);
        var second = Chat(g);
        Assert.True(first.IsDestroyed);
        Assert.Same(second, MultiplayerChat.SP);

        // A line handed to the old instance goes to the living one.
        first.AddMessage("a", "x");
        Assert.Single(second.messages);

        // A scene without any chat shows that the destroyed one is not still handed out.
        g.World.Scenes.Register("Empty", w => w.CreateObject("nothing"));
        g.Open("Empty");
        Assert.Null(MultiplayerChat.SP);
    }

    [Fact]
    public void Each_world_keeps_its_own_receiving_chat_though_another_world_on_the_same_thread_made_one_later()
    {
        var (a, older) = Offline();
        using var first = a;
        // The second chat joins the same world without removing the first, so two living chats
        // compete to receive lines there.
        var newer = a.World.CreateObject("second chat").AddComponent<MultiplayerChat>();
        // This world is made last, on the same thread, so a chat kept only per thread would hide
        // the one that belongs to the first world.
        var (b, other) = Offline();
        using var second = b;
        Assert.Same(other, MultiplayerChat.SP);
        Assert.Same(newer, MultiplayerChat.In(a.World));

        // A line handed to the older chat of the first world goes to that world's newest, not to the other world.
        older.AddMessage("a", "x");
        Assert.Single(newer.messages);
        Assert.Empty(older.messages);
        Assert.Empty(other.messages);

        a.World.Destroy(newer.GameObject);
        a.Step();
        // Once the newest chat is destroyed the answer is null, although the older one still
        // exists: it does not take over again.
        Assert.Null(MultiplayerChat.In(a.World));
        Assert.Same(other, MultiplayerChat.In(b.World));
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

        // The key is held for one step and released before the next. The field must still be open
        // after both, so the press that opens it does not also send an empty line and close it.
        ann.Input.Press(Key.Enter);
        match.Step();
        ann.Input.Release(Key.Enter);
        match.Step();
        Assert.True(chat.isChatting);
        Assert.True(ann.World.Gui.HasKeyboardFocus);

        ann.Input.Type("hello wdc");
        // A real keyboard gives both characters and key states, so W and C are pressed besides the
        // typed text to show that the game does not act on them.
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
        // The sender is shown by the player's own text form, between two leading spaces and a
        // colon; the message itself starts with one space.
        var annText = ann.World.Rooms().LocalPlayer.ToString();
        foreach (var g in new[] { ann, bea })
        {
            // Exactly one line each: the sender must not see its own message twice, once locally
            // and once from the room.
            var line = Assert.Single(Said(g));
            Assert.Equal(("  " + annText + ": ", " hello wdc"), (line.name, line.text));
            // Kept in the line's grey; drawn near white over a dark band, readable at any time of day.
            Assert.Equal(MultiplayerChat.LineColor, line.color);
        }
        // The box draws it at the lower left.
        bea.Step();
        var drawn = bea.World.Gui.Commands.Last(c => c.Kind == GuiDrawKind.Text && c.Text.Contains("hello wdc"));
        // On a screen 720 high this means below 560, in the lowest 160 pixels, and starting within
        // 40 of the left edge.
        Assert.True(drawn.Rect.X < 40f && drawn.Rect.Y > 720f - 160f, drawn.Rect.ToString());
        Assert.Equal(MultiplayerChat.ReadableLineColor.R, drawn.Color.R, 3);
        Assert.Equal(MultiplayerChat.ReadableLineColor.G, drawn.Color.G, 3);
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
        // Shorter input is kept whole and longer input is cut, as the 260 characters are, so the
        // later check compares with what the field kept, not with what was typed.
        Assert.Equal(Math.Min(typed, MultiplayerChat.InputMaxLength), kept.Length);

        ann.Tap(Key.Enter);
        match.Settle();
        // The room server takes no longer chat line, so the field never holds more than it carries.
        foreach (var g in new[] { ann, bea })
            Assert.Equal(" " + kept, Assert.Single(Said(g)).text);
    }

    /// <summary>
    /// Enter is named beside the bound key, but just once when it is the bound key itself. With the
    /// pad in hand, the pad's button replaces both.
    /// </summary>
    [Theory]
    [InlineData(2, Key.T, false, "T / Enter: chat")]
    [InlineData(1, Key.T, false, "T / Intro: chat")]
    [InlineData(2, Key.Y, false, "Y / Enter: chat")]
    [InlineData(0, Key.RightShift, false, "右Shift / 回车：聊天")]
    [InlineData(2, Key.Enter, false, "Enter: chat")]
    [InlineData(2, Key.T, true, "RB: chat")]
    public void The_chat_hint_names_the_keys_that_open_the_chat_as_bound_in_the_readers_words(int language, Key chatKey, bool pad, string hint)
    {
        using var match = new OnlineMatch();
        // Language and key are set before the map opens, so the first hint drawn can already use
        // them.
        var ann = match.Enter("Ann", WithChat, beforeMap: g =>
        {
            g.Prefs.SetInt(PreferenceKeys.Language, language);
            KeyBindings.Set(g.Prefs, BoundAction.Chat, chatKey);
        });
        match.Settle();
        if (pad)
        {
            // A touch of the look stick puts the pad in hand.
            ann.Input.SetRightStick(0.9f, 0f);
            match.Step();
            // The stick goes back to rest before the check, so the pad must stay the device in
            // hand after the touch has ended.
            ann.Input.SetRightStick(0f, 0f);
            match.Step();
        }
        Assert.True(Frontend.GuiProbe.Drew(ann.World, hint), $"drawn: {string.Join(" | ", Frontend.GuiProbe.Texts(ann.World))}");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_long_line_wraps_onto_readable_rows_over_a_band_and_the_box_says_how_to_chat(int language)
    {
        using var match = new OnlineMatch();
        var ann = match.Enter("Ann", WithChat);
        var bea = match.Enter("Bea", WithChat, beforeMap: g => g.Prefs.SetInt(PreferenceKeys.Language, language));
        match.Settle();
        // Before anything is said, the hint tells how to open the chat, in the reader's language.
        Assert.True(Frontend.GuiProbe.Drew(bea.World, language == 1 ? "T / Intro: chat" : "T / 回车：聊天"));

        var words = string.Join(" ", Enumerable.Range(0, 40).Select(i => "word" + i));
        // The forty words make 269 characters; the first 199 end exactly after "word29", long
        // enough to need more than one row.
        var typed = words[..199];
        ann.Tap(Key.Enter);
        match.Step();
        ann.Input.Type(typed);
        match.Step();
        ann.Tap(Key.Enter);
        match.Settle();
        bea.Step();

        var chat = Chat(bea);
        var said = chat.messages.FindIndex(m => m.text == " " + typed);
        Assert.True(said >= 0);
        // DrawnLines runs parallel to messages, so the index found in one gives the rectangle in
        // the other.
        var rect = chat.DrawnLines[said];
        // Rows are recognised by place, depth and bright colour: text inside the line's rectangle,
        // with half a pixel allowed for rounding.
        var rows = bea.World.Gui.Commands.Where(c => c.Kind == GuiDrawKind.Text && c.Depth == -1
            && c.Rect.Y >= rect.Y - 0.5f && c.Rect.YMax <= rect.YMax + 0.5f && c.Color.R > 0.9f).ToList();
        // Wrapped, not shrunk: several rows, each at the box's size, none wider than the box.
        Assert.True(rows.Count >= 2, $"{rows.Count} rows");
        Assert.All(rows, r => Assert.True(r.FontSize >= 14 && r.FontSize == MultiplayerChat.LineFontSize, $"font size {r.FontSize}"));
        Assert.All(rows, r => Assert.True(r.Rect.Width <= MultiplayerChat.LineWidth + 1f, r.Rect.ToString()));
        // Each row needs at least 14 pixels of height, so three rows need 42; a lower rectangle
        // would mean that rows overlap.
        Assert.True(rect.Height >= rows.Count * 14f);
        // A dark band lies under the line, whatever the time of day behind it.
        Assert.Contains(bea.World.Gui.Commands, c => c.Kind == GuiDrawKind.Quad && c.Rect.Contains(rect.Center) && c.Color.R < 0.1f && c.Color.A > 0.3f);
    }

    [Fact]
    public void The_t_key_opens_the_field_without_typing_itself_escape_closes_it_and_the_match_goes_on()
    {
        using var match = new OnlineMatch();
        var ann = match.Enter("Ann", WithChat);
        var chat = Chat(ann);

        // The character arrives together with the key press, as from a real keyboard, and must not
        // end up in the field it opens.
        ann.Input.Type("t");
        ann.Tap(Key.T);
        Assert.True(chat.isChatting);
        Assert.Equal("", chat.chatInput);
        ann.Input.Type(new string('x', 250));
        ann.Step();
        Assert.Equal(MultiplayerChat.InputMaxLength, chat.chatInput.Length);

        // The first Escape is used up by the open field: it throws the text away, sends nothing
        // and leaves the player in the room.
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
        // The call bypasses the input field, so the receiving side alone has to clean the text.
        // The line break, the bell character and the tab vanish without a space in their place,
        // while the tags stay as visible characters.
        view.RPC(RoomProtocol.SendChatMessage, RemoteTargets.Others, "<b>bold</b>\n<color=red>x\u0007</color>\t!");
        match.Settle();

        // No notice gets in the way here: Bea entered last, and a player gets none for those
        // already in the room or for its own arrival.
        var line = Assert.Single(chat.messages);
        Assert.Equal("<b>bold</b><color=red>x</color>!", line.text);
        bea.Step();
        Assert.Contains(bea.World.Gui.Commands, c => c.Kind == GuiDrawKind.Text && c.Text.EndsWith("<b>bold</b><color=red>x</color>!", StringComparison.Ordinal));

        var fullAlpha = bea.World.Gui.Commands.Last(c => c.Text.Contains("bold")).Color.A;
        // The line is replaced by a copy with half a second left, which saves stepping through the
        // other 29.5 seconds.
        chat.messages[0] = line with { timer = 0.5f };
        bea.Step();
        var fading = bea.World.Gui.Commands.Last(c => c.Text.Contains("bold")).Color.A;
        Assert.Equal(1f, fullAlpha, 3);
        // The opacity follows the seconds left. The step takes a little off the 0.5, so the value
        // lies just below it.
        Assert.InRange(fading, 0.4f, 0.5f);
    }

    [Fact]
    public void Each_player_reads_in_its_own_language_who_came_who_left_and_who_leads_the_room_now()
    {
        using var match = new OnlineMatch();
        var ann = match.Enter("Ann", WithChat);
        var bea = match.Enter("Bea", WithChat);
        // Cid plays in Spanish.
        var cid = match.Enter("Cid", WithChat, beforeMap: c => c.Prefs.SetInt(PreferenceKeys.Language, 1));
        match.Settle();
        // Ann was there first and so reads of both arrivals; Bea, the second, reads only of Cid,
        // and Cid of nobody.
        Assert.Equal(new[] { "Bea 进入了房间", "Cid 进入了房间" }, Chat(ann).messages.Select(m => m.text));

        // Ann opened the room and leads it, so her leaving causes two notices for each remaining
        // player: that she left, and who leads now.
        ann.World.Rooms().LeaveRoom();
        match.StepUntil(() => Chat(cid).messages.Count == 2, "Cid's notices");
        match.Settle();

        // The new master is named, and told in its own words; nothing was sent for it.
        Assert.Equal(new[] { "Cid 进入了房间", "Ann 离开了房间", "你现在是房主" }, Chat(bea).messages.Select(m => m.text));
        Assert.Equal(new[] { "Ann salió de la sala", "Bea es ahora quien dirige la sala" }, Chat(cid).messages.Select(m => m.text));
        Assert.All(Chat(cid).messages, m => Assert.Equal(MultiplayerChat.NoticeColor, m.color));
        Assert.DoesNotContain(bea.Log, l => l.Contains("你是新的主人"));
        ann.ErrorsExpected = true;
    }
}
