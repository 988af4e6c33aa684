/*
 * Puts two players, Ann and Bea, in one online match and works Ann's chat line by gamepad and
 * on-screen keyboard. Both tests open the line with the right shoulder button and type, then end
 * it differently: the keyboard's Done key sends, East discards. The match is settled before
 * messages are read, and notices are told from chat by their colour.
 */
using Wobblepot.Game.Chat;
using Wobblepot.Game.Match;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Input;

namespace Wobblepot.Game.Tests.Chat;

/// <summary>The chat line from a gamepad: its button opens the line with the on-screen keyboard.</summary>
public class PadChatTests
{
    private static readonly TestMapLayout WithChat = new() { Chat = true };

    private static MultiplayerChat Chat(GameWorld g) => g.World.Find(ObjectNames.Mechanics)!.GetComponent<MultiplayerChat>()!;

    [Fact]
    public void The_chat_button_opens_the_line_with_the_keyboard_and_its_done_key_sends_to_everyone()
    {
        using var match = new OnlineMatch();
        var ann = match.Enter("Ann", WithChat);
        var bea = match.Enter("Bea", WithChat);
        var chat = Chat(ann);

        ann.TapPad(GamepadButton.RightShoulder);
        Assert.True(chat.isChatting);
        Assert.True(ann.World.Gui.KeyboardOpen);
        ann.TypeOnKeyboard("hi 2");
        Assert.Equal("hi 2", chat.chatInput);
        ann.TypeOnKeyboardKey(Platform.Gui.OnScreenKeyKind.Done);
        match.Settle();

        Assert.False(chat.isChatting);
        Assert.False(ann.World.Gui.KeyboardOpen);
        // Exactly one message that is not a notice must stand in each list, so a line shown twice
        // to its sender fails too. Only the ending is compared, as other text precedes what was
        // typed.
        foreach (var g in new[] { ann, bea })
            Assert.EndsWith(" hi 2", Assert.Single(Chat(g).messages, m => m.color != MultiplayerChat.NoticeColor).text);
    }

    [Fact]
    public void East_puts_the_line_away_unsent()
    {
        using var match = new OnlineMatch();
        var ann = match.Enter("Ann", WithChat);
        var bea = match.Enter("Bea", WithChat);
        var chat = Chat(ann);
        ann.TapPad(GamepadButton.RightShoulder);
        ann.TypeOnKeyboard("no");
        ann.TapPad(GamepadButton.East);
        // Gives a line sent by mistake time to reach Bea before her list is checked.
        match.Settle();
        Assert.False(chat.isChatting);
        Assert.Equal("", chat.chatInput);
        // Only the room's notice that Bea came in.
        Assert.DoesNotContain(Chat(bea).messages, m => m.color != MultiplayerChat.NoticeColor);
        Assert.DoesNotContain(chat.messages, m => m.color != MultiplayerChat.NoticeColor);
    }
}
