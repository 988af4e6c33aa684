/*
 * Checks, without server or game, that NodeTroubleTexts.KeyFor turns a node's reason into the
 * right text key, and that the texts behind those keys can be told apart in each language.
 */
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Texts;
using Wobblepot.Network.Protocol;

namespace Wobblepot.Game.Tests.Rooms;

/// <summary>The nodes' reasons, as a player meets them (alone, or after the transport's words), each with its own text.</summary>
public class NodeTroubleTextsTests
{
    /// <summary>
    /// The reason may stand alone, follow the transport's prefix, or be followed by a detail such
    /// as ": the connection timed out", so an equality test would not do. Null means the reason is
    /// not a node's, as for a full room or an empty string.
    /// </summary>
    [Theory]
    [InlineData(NodeRefusals.DirectoryUnavailable, TextKeys.Nodes.DirectoryDown)]
    [InlineData(NodeRefusals.DirectoryRecovering, TextKeys.Nodes.Recovering)]
    [InlineData(NodeRefusals.Draining, TextKeys.Nodes.Draining)]
    [InlineData("the server closed the connection: " + NodeRefusals.RestartingForUpdate, TextKeys.Nodes.Restarting)]
    [InlineData("the server closed the connection: " + NodeRefusals.RoomNameLost, TextKeys.Nodes.RoomNameLost)]
    [InlineData(NodeRefusals.RoomServerUnreachable + ": the connection timed out", TextKeys.Nodes.RoomServerGone)]
    [InlineData(NodeRefusals.TicketRefused, TextKeys.Nodes.TicketRefused)]
    [InlineData("the room is full", null)]
    [InlineData("", null)]
    public void Each_reason_of_the_nodes_has_its_text_and_others_are_left_alone(string reason, string? key) =>
        Assert.Equal(key, NodeTroubleTexts.KeyFor(reason));

    [Theory]
    [InlineData(TextLanguage.Chinese)]
    [InlineData(TextLanguage.Spanish)]
    [InlineData(TextLanguage.English)]
    public void The_texts_differ_from_each_other_in_every_language(TextLanguage language)
    {
        var table = GameTexts.For(language);
        // Seven keys must give seven distinct texts; a translation copied to a second key would
        // leave six and fail.
        var texts = new[] { TextKeys.Nodes.DirectoryDown, TextKeys.Nodes.Recovering, TextKeys.Nodes.Draining, TextKeys.Nodes.Restarting,
            TextKeys.Nodes.RoomNameLost, TextKeys.Nodes.RoomServerGone, TextKeys.Nodes.TicketRefused }.Select(table.Get).ToArray();
        Assert.Equal(texts.Length, texts.Distinct().Count());
    }
}
