using System.Numerics;
using Wobblepot.Content.DeathScreen;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.RetainedUi;

namespace Wobblepot.Game.Tests.Match;

/// <summary>
/// Whole single-player matches with the game's own scenes and templates, from the main menu's
/// day picture to the end. Where a piece of the game is not there yet, the test map stands in.
/// The map's monster shares its target class-wide, so these run apart from the monster tests.
/// </summary>
public class FullMatchTests
{
    private sealed class Match : IDisposable
    {
        public readonly GameWorld G = new();
        /// <summary>
        /// Stays -1 until the map first loads. The handler in the constructor writes it only while
        /// it is negative, so a later load of the map cannot overwrite the count the tests compare
        /// with.
        /// </summary>
        public int FirstFrameCustards = -1;

        public World World => G.World;

        public Match()
        {
            TestMap.Register(World, replaceTemplates: false);
            // Subscribed before the menu opens, so the map's load cannot slip by uncounted.
            World.Scenes.SceneLoaded += s =>
            {
                // What the first frame of the map will count: the scene is built and awake.
                if (s.Name == SceneNames.Map && FirstFrameCustards < 0) FirstFrameCustards = World.CountActiveWithTag(GameTags.Custard);
            };
            G.Open(SceneNames.Menu);
            G.Step(2);
            // Worked out from the current screen size, so the click hits the picture at any
            // resolution.
            var day = MainMenu.DayButtonRect(World.Screen.Width, World.Screen.Height);
            G.Click(day.Center.X, day.Center.Y);
            // The number is a limit in frames: a scene that has not come up by then fails the test
            // under the given description. The single-player start moves on to the map without
            // further input.
            G.StepUntil(() => G.SceneName == SceneNames.SinglePlayer, 10, "the single-player start");
            G.StepUntil(() => G.SceneName == SceneNames.Map, 10, "the map");
            // The monster is not what these matches are about.
            foreach (var monster in World.Objects.Where(o => o.Name == RoomProtocol.MonsterTemplate + "(Clone)").ToArray())
                monster.SetActive(false);
        }

        /// <summary>
        /// Looked up afresh on each use, and throws when there is no avatar. Tests in which the
        /// player is caught therefore fetch it once beforehand and keep that object to ask whether
        /// it was destroyed.
        /// </summary>
        public GameObject Avatar => World.Avatar() ?? throw new InvalidOperationException("no own avatar");

        /// <summary>Puts the avatar's controller right on a point; the trigger volumes there notice it next frame.</summary>
        public void WalkInto(Vector3 point) => Avatar.Transform.Position = point;

        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void Holding_forward_walks_the_avatar_into_the_custard_it_faces()
    {
        using var m = new Match();
        var avatar = m.Avatar;
        var start = avatar.Transform.Position;
        var custards = m.World.Custards();
        var nearest = custards.OrderBy(c => Vector3.Distance(c.Transform.Position, start)).First();
        var toward = nearest.Transform.Position - start;
        // The height difference is dropped, so the avatar only turns about the vertical and does
        // not tilt towards a custard lying higher or lower.
        avatar.Transform.Rotation = Mathx.LookRotation(new Vector3(toward.X, 0f, toward.Z));

        m.G.Input.Press(Key.W);
        // Running at 12 units a second, with room for the steps up to the porch.
        var seconds = toward.Length() / 12f + 3f;
        // Converts the time allowance to frames at 60 a second: a custard 24 units away gives 24 /
        // 12 + 3 = 5 seconds, so 300 frames.
        m.G.StepUntil(() => nearest.IsDestroyed, (int)(seconds * 60), "the custard ahead to be collected");
        m.G.Input.Release(Key.W);
        // The custard is already gone here; the counter gets one more frame to take that in before
        // its text is read.
        m.G.Step();

        // It got there on its own feet: moved by the controller, the counter shows one fewer.
        Assert.True(Vector3.Distance(avatar.Transform.Position, start) > 1f);
        Assert.Equal(custards.Count - 1 + "个奶昔等待收集", m.World.Counter().W_ShowText.Text);
    }

    [Fact]
    public void From_the_menu_through_the_offline_room_to_the_last_custard_and_the_win_screen()
    {
        using var m = new Match();
        var rooms = m.World.Rooms();
        var mechanics = m.World.Mechanics();

        Assert.Equal(0, m.G.Prefs.GetInt(PreferenceKeys.MapId));
        Assert.True(rooms.OfflineMode);
        Assert.Equal(RoomProtocol.OfflineRoomName, rooms.CurrentRoom?.Name);
        Assert.True(rooms.IsMessageQueueRunning);
        // Rules out both an empty map and the -1 of a count never taken, either of which would
        // make the comparisons below meaningless.
        Assert.True(m.FirstFrameCustards > 0);
        Assert.Equal(m.FirstFrameCustards, mechanics.maxcustards);
        Assert.Equal("收集 " + m.FirstFrameCustards + "奶昔", mechanics._showtext.Text);
        Assert.True(ShownText.IsShown(mechanics._showtext));

        var counter = m.World.Counter();
        var custards = m.World.Custards();
        // Goes through the list fetched before the first pickup, so the indexes and the total stay
        // put while the custards themselves disappear.
        for (var i = 0; i < custards.Count; i++)
        {
            var custard = custards[i];
            m.WalkInto(custard.Transform.Position);
            m.G.StepUntil(() => custard.IsDestroyed, 5, $"custard {i} to be collected");
            // The last pickup leaves nothing to count down to and sets the win going, so the
            // counter checks are skipped for it.
            if (i == custards.Count - 1) break;
            m.G.Step();
            // With 5 custards, the first pickup (i = 0) leaves 5 - 1 - 0 = 4.
            var left = custards.Count - 1 - i;
            Assert.Equal(left + "个奶昔等待收集", counter.W_ShowText.Text);
            Assert.True(ShownText.IsShown(counter.W_ShowText));
        }

        // Seven seconds of frames. Teleporting collects everything quickly, possibly while the
        // objective is still up, and the win is not checked until the objective's five seconds are
        // over.
        m.G.StepUntil(() => m.G.SceneName == SceneNames.Win, 60 * 7, "the win screen");
        Assert.False(rooms.InRoom);
    }

    [Fact]
    public void Escape_in_the_match_goes_back_to_the_menu()
    {
        using var m = new Match();
        m.G.Step(30);
        m.G.Tap(Key.Escape);

        m.G.StepUntil(() => m.G.SceneName == SceneNames.Menu, 10, "the menu");
        Assert.False(m.World.Rooms().InRoom);
    }

    [Fact]
    public void Caught_the_player_sees_the_death_screen_and_its_button_leads_to_the_menu()
    {
        using var m = new Match();
        m.G.Step(10);
        var avatar = m.Avatar;
        // Far enough from the avatar that adding the volume does not catch it at once; the catch
        // has to come from walking in.
        var at = avatar.Transform.Position + new Vector3(25f, 0f, 25f);
        // A distinctive turn, so the rotation check below shows that the screen takes its rotation
        // from the volume, while its position is the fixed DeathScreenPosition.
        var turn = Mathx.Euler(0f, 200f, 0f);
        m.World.AddCatchVolume(at, turn, DeathScreenTemplate.Name);
        m.G.Step();
        // Starting the match already asks for an advert, so the catch is measured as a difference
        // from this count.
        var adverts = m.G.Publisher.InterstitialCount;

        m.WalkInto(at);
        m.G.Step();

        Assert.True(avatar.IsDestroyed);
        var screen = Assert.Single(m.World.Objects, o => o.Name == DeathScreenTemplate.Name + "(Clone)");
        Assert.True(Mathx.Same(KillPlayer.DeathScreenPosition, screen.Transform.Position));
        Assert.True(Mathx.Angle(turn, screen.Transform.Rotation) < 0.01f);
        Assert.Equal(adverts + 1, m.G.Publisher.InterstitialCount);

        m.G.Step();
        var button = screen.GetComponent<YouAreDead>()!._btnBack.GetComponent<UiRect>()!.ScreenRect;
        // Clicks the middle of the button as laid out on screen, so the whole path from pointer to
        // menu is exercised and no handler is called directly.
        m.G.Click(button.Center.X, button.Center.Y);
        m.G.StepUntil(() => m.G.SceneName == SceneNames.Menu, 10, "the menu");
        Assert.False(m.World.Rooms().InRoom);
    }

    [Fact]
    public void Caught_by_the_monster_the_death_screen_looks_it_in_the_face_behind_a_slow_veil()
    {
        using var m = new Match();
        m.G.Step(10);
        var avatar = m.Avatar;
        // World.Objects lists inactive objects too, which is how the monster switched off by the
        // constructor can be found here.
        var monster = m.World.Objects.First(o => o.Name == RoomProtocol.MonsterTemplate + "(Clone)");
        var ahead = avatar.Transform.Position + avatar.Transform.Forward * 10f;
        // Set on the terrain's height at that spot, not the avatar's height, and moved before it
        // is activated so that it starts its hunt from there.
        monster.Transform.Position = ahead with { Y = Content.Map.MapTerrain.Height(ahead.X, ahead.Z) };
        monster.SetActive(true);
        m.G.StepUntil(() => avatar.IsDestroyed, 600, "the monster to catch the player");
        m.G.Step();

        var screen = Assert.Single(m.World.Objects, o => o.Name == DeathScreenTemplate.Name + "(Clone)");
        var eye = screen.GetComponentInChildren<DeathCamera>()!;
        var head = monster.Transform.Find(Content.Monster.MonsterRig.Model + "/" + Content.Monster.MonsterRig.Head)!;
        Assert.Same(head, eye.Face);
        // In front of the monster, looking straight at its face, which rushes in and then stays close.
        var toEye = eye.Transform.Position - monster.Transform.Position;
        // The offset is not normalised, so this is a distance: the eye must be more than half a
        // unit along the monster's forward direction, with height ignored.
        Assert.True(Vector3.Dot(toEye with { Y = 0 }, monster.Transform.Forward) > 0.5f, "the eye is not in front of the monster");
        var first = Vector3.Distance(eye.Transform.Position, head.Position);
        m.G.StepSeconds(eye.rushseconds);
        var close = Vector3.Distance(eye.Transform.Position, head.Position);
        Assert.True(first > close + 0.5f, $"the face did not rush in: {first:0.00} then {close:0.00} units away");
        Assert.InRange(close, 0.8f, 2f);
        var look = Vector3.Normalize(head.Position - eye.Transform.Position);
        // Both vectors have length one, so the product is the cosine of the angle between them;
        // 0.99 allows about 8 degrees.
        Assert.True(Vector3.Dot(look, eye.Transform.Forward) > 0.99f, "the eye does not look at the face");
        // From here the monster is heard where it stands, not flat in both ears.
        Assert.Same(eye.GetComponent<Platform.Audio.AudioListener>(), m.World.Audio.Listener);

        // Nothing of the match shows through, and the veil comes up slowly, then the words, then the button.
        var hud = Assert.Single(m.World.Objects, o => o.Name == Content.Map.MapHud.CanvasName);
        Assert.False(hud.ActiveSelf);
        var veil = screen.GetComponent<DeathVeil>()!;
        // The rush has already run its full time, yet the veil must still be below a tenth of its
        // final opacity.
        Assert.True(veil.veil!.Color.A < 0.1f * DeathScreenTemplate.VeilColor.A);
        Assert.True(veil.message!.Color.A < 0.01f);
        // The rush seconds have already been stepped, so they are subtracted; this brings the
        // screen's age to the end of the message's fade, when the button plate must not be fully
        // up yet.
        m.G.StepSeconds(veil.messageat + veil.fadeseconds - eye.rushseconds);
        Assert.True(veil.message.Color.A > 0.99f * DeathScreenTemplate.MessageColor.A);
        Assert.True(veil.plate!.Color.A < 0.9f);
        m.G.StepSeconds(veil.veilseconds);
        Assert.Equal(DeathScreenTemplate.VeilColor.A, veil.veil.Color.A, 3);
        Assert.Equal(1f, veil.plate.Color.A, 3);
    }

    [Fact]
    public void Caught_with_a_wall_at_the_back_the_death_screen_looks_from_this_side_of_it()
    {
        using var m = new Match();
        m.G.Step(10);
        var avatar = m.Avatar;
        var monster = m.World.Objects.First(o => o.Name == RoomProtocol.MonsterTemplate + "(Clone)");
        // A wall just behind the player, across the way the monster comes.
        var forward = avatar.Transform.Forward with { Y = 0f };
        forward = Vector3.Normalize(forward);
        var wall = m.World.CreateObject("wall behind");
        wall.Transform.Position = avatar.Transform.Position - forward * 1.4f;
        wall.Transform.Rotation = Mathx.LookRotation(forward);
        wall.AddComponent<Platform.Physics.BoxCollider>(b => b.Size = new Vector3(20f, 12f, 0.3f));
        m.G.Step();
        var ahead = avatar.Transform.Position + forward * 10f;
        monster.Transform.Position = ahead with { Y = Content.Map.MapTerrain.Height(ahead.X, ahead.Z) };
        monster.SetActive(true);
        m.G.StepUntil(() => avatar.IsDestroyed, 600, "the monster to catch the player");
        m.G.Step();
        var eye = Assert.Single(m.World.Objects, o => o.Name == DeathScreenTemplate.Name + "(Clone)").GetComponentInChildren<DeathCamera>()!;

        // Through the rush and after it, the eye never stands in the wall or beyond it.
        for (var i = 0; i < 40; i++)
        {
            var side = Vector3.Dot(eye.Transform.Position - wall.Transform.Position, forward);
            Assert.True(side > 0.15f, $"frame {i}: the eye is {side:0.00} units on the monster's side of the wall (in it or beyond it)");
            Assert.True(Vector3.Distance(eye.Transform.Position, eye.Face!.Position) > 0.1f, $"frame {i}: the eye is inside the face");
            m.G.Step();
        }
    }

    [Fact]
    public void Paused_the_match_texts_do_not_lie_over_the_overlay_and_come_back_after()
    {
        using var m = new Match();
        m.G.Step(10);
        // Searches the text drawn in the last frame for the custard count in digits, as the
        // objective writes it. Draw commands show what is really on screen, whatever the text
        // component's own state says.
        bool Objective() => m.World.Ui.Commands.Any(c => c.Kind == Platform.Gui.GuiDrawKind.Text && c.Text.Contains(m.FirstFrameCustards.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        Assert.True(Objective(), "the objective is not up at the start");

        // The same key pauses and resumes, so the second tap below undoes this one.
        m.G.Tap(Key.P);
        Assert.True(Frontend.GuiProbe.Drew(m.World, "暂停"));
        Assert.False(Objective(), "the objective lies over the pause overlay");
        m.G.Tap(Key.P);
        Assert.True(Objective(), "the objective did not come back after the pause");
    }

    [Fact]
    public void The_counter_is_drawn_over_a_dark_shadow_so_it_reads_over_the_torchs_bright_spot()
    {
        using var m = new Match();
        m.G.Step(10);
        m.G.Tap(Key.C);
        var counter = m.World.Find(ObjectNames.CustardsRemaining)!.GetComponent<CustardCounter>()!;
        var copies = m.World.Ui.Commands.Where(c => c.Kind == Platform.Gui.GuiDrawKind.Text && c.Text == counter.W_ShowText.Text).ToList();
        // Commands are listed in drawing order, so the last copy lies on top and is the letters
        // themselves; the earlier ones are outline and shadow.
        var letters = copies[^1];
        // Under the letters lie dark copies (a tenth of their brightness or less) reaching further down
        // than the thin ring round them: the thin ring alone did not part them from the lit ground.
        var dark = copies.Where(c => c.Color.R + c.Color.G + c.Color.B < 0.1f * (letters.Color.R + letters.Color.G + letters.Color.B)).ToList();
        // Scales the outline from reference units to screen pixels: a width of 2 on a screen twice
        // the reference height reaches 4 pixels.
        var ringReach = Content.Map.MapHud.OutlineWidth * m.World.Screen.Height / Content.Map.MapHud.ReferenceResolution.Y;
        // Y grows downwards, so this asks for a dark copy at least two pixels lower than the ring
        // can reach.
        Assert.Contains(dark, c => c.Rect.Y >= letters.Rect.Y + ringReach + 2f);
        Assert.True(dark.Where(c => c.Rect.Y > letters.Rect.Y).Max(c => c.Color.A) >= 0.75f, "the shadow is too faint to part the letters from a bright ground");
    }

    [Fact]
    public void A_pickup_chimes_once_and_swells_the_counter_but_the_c_key_alone_does_not()
    {
        using var m = new Match();
        m.G.Step(10);
        var cue = m.World.Find(ObjectNames.CustardsRemaining)!.GetComponent<PickupCue>()!;
        var size = cue.text!.FontSize;

        m.G.Tap(Key.C);
        m.G.Step(5);
        Assert.Equal(0, cue.Cues);
        Assert.False(cue.source!.IsPlaying);

        var nearest = m.World.Custards().OrderBy(c => Vector3.Distance(c.Transform.Position, m.Avatar.Transform.Position)).First();
        m.WalkInto(nearest.Transform.Position);
        m.G.StepUntil(() => cue.Cues > 0, 5, "the pickup to be noticed");
        Assert.True(cue.source.IsPlaying);
        Assert.True(cue.text.FontSize > size * 1.2f, $"the counter did not swell: {cue.text.FontSize} against {size}");
        m.G.StepSeconds(cue.pulseseconds + 0.1f);
        Assert.Equal(1, cue.Cues);
        Assert.Equal(size, cue.text.FontSize);
    }
    [Theory]
    // where the player stands on the porch, back to the house: in the doorway, beside it, by the wall further west
    [InlineData(1.5f, 7.3f)]
    [InlineData(1.0f, 7.0f)]
    [InlineData(-2.0f, 7.3f)]
    public void Caught_on_the_porch_the_death_screen_looks_from_the_porch_not_from_inside_the_house(float x, float z)
    {
        using var m = new Match();
        m.G.Step(10);
        var avatar = m.Avatar;
        var monster = m.World.Objects.First(o => o.Name == RoomProtocol.MonsterTemplate + "(Clone)");
        // On the deck, facing the yard, where the monster comes up the steps.
        var deck = Content.Map.MapLayout.YardLevel + Content.Map.Farmhouse.PorchTop;
        avatar.Transform.Position = new Vector3(x, deck + avatar.Transform.Position.Y - Content.Map.MapLayout.YardLevel, z);
        avatar.Transform.Rotation = Mathx.Euler(0f, 180f, 0f);
        m.G.Step();
        var yard = new Vector3(1.5f, 0f, -4f);
        monster.Transform.Position = yard with { Y = Content.Map.MapTerrain.Height(yard.X, yard.Z) };
        monster.SetActive(true);
        m.G.StepUntil(() => avatar.IsDestroyed, 900, "the monster to catch the player");
        m.G.Step();
        var eye = Assert.Single(m.World.Objects, o => o.Name == DeathScreenTemplate.Name + "(Clone)").GetComponentInChildren<DeathCamera>()!;

        // The house and its porch roof as drawn: the wall's outer face, and the roof's underside
        // falling from 2.75 over the deck at the wall to 2.35 past the porch's front.
        var house = Content.Map.MapLayout.House;
        var size = Content.Map.MapLayout.HouseSize;
        var wall = house.Y - size.Y / 2f;
        var run = Content.Map.MapLayout.HousePorchDepth + 0.35f;
        bool InHouse(Vector3 p) => MathF.Abs(p.X - house.X) < size.X / 2f && p.Z > wall && p.Z < house.Y + size.Y / 2f;
        float RoofUnderside(float pz) => Content.Map.MapLayout.YardLevel + 2.75f - 0.4f * (wall - pz) / run - 0.05f;
        bool UnderPorchRoof(Vector3 p) => MathF.Abs(p.X - house.X) < size.X / 2f + 0.3f && p.Z <= wall && p.Z > wall - run;

        // Through the rush and long after, the eye stands on the porch side of the wall, under the
        // porch roof, and what lies straight ahead of it for the first unit is neither the house nor the roof.
        for (var i = 0; i < 120; i++)
        {
            var at = eye.Transform.Position;
            Assert.False(InHouse(at), $"frame {i}: the eye {at} is inside the house");
            if (UnderPorchRoof(at)) Assert.True(at.Y < RoofUnderside(at.Z), $"frame {i}: the eye {at} is in or above the porch roof");
            for (var d = 0.1f; d <= 1f; d += 0.1f)
            {
                var seen = at + eye.Transform.Forward * d;
                Assert.False(InHouse(seen), $"frame {i}: the eye {at} looks into the house's wall at {seen}");
                if (UnderPorchRoof(seen)) Assert.True(seen.Y < RoofUnderside(seen.Z), $"frame {i}: the eye {at} looks into the porch roof at {seen}");
            }
            m.G.Step();
        }
    }
}
