/*
 * Checks what PlayerHandler does to the avatar that its own player controls, in one offline world.
 * A typical test opens the world with AvatarPlay.Offline, takes the avatar from Own, changes
 * input, preferences or component fields, then steps frames and reads the handler's public fields
 * and the models. The number of steps is part of each check, because some effects show one frame
 * after their cause.
 */
using Wobblepot.Content.Avatar;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Player;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.Preferences;
using Wobblepot.Platform.Rendering;
using Animation = Wobblepot.Platform.Animation.Animation;

namespace Wobblepot.Game.Tests.Player;

public class PlayerHandlerOwnerTests
{
    [Fact]
    public void The_owner_copy_hides_its_own_body_and_keeps_its_eyes_and_controls()
    {
        using var g = AvatarPlay.Offline();
        var avatar = g.Own();
        var handler = avatar.Handler();

        // Assert.All passes on an empty list, so the list must first be shown to hold something.
        Assert.NotEmpty(handler.localObjectsToDeactivate);
        Assert.All(handler.localObjectsToDeactivate, o => Assert.False(o.ActiveSelf));
        Assert.Same(avatar.Cam().GameObject.GetComponent<Camera>(), Camera.GetMain(g.World));
        Assert.All(handler.remoteScriptsToDeactivate, s => Assert.True(s.Enabled, $"{s} should stay on"));
        Assert.NotNull(avatar.Transform.Find("CAM/" + AvatarTemplate.ArrowName));
        // The model itself stays (its neck carries the head tilt), but nothing of it is drawn in the owner's view.
        Assert.True(handler.hdModel.ActiveInHierarchy);
        // The search skips inactive objects unless told otherwise, so this empty result and the
        // filled one below together prove that the renderers exist but are hidden.
        Assert.Empty(handler.hdModel.GetComponentsInChildren<MeshRenderer>());
        Assert.NotEmpty(handler.hdModel.GetComponentsInChildren<MeshRenderer>(includeInactive: true));
    }

    // Time of day (0 day, 1 dusk, 2 night), whether the torch is on.
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_torch_in_the_avatars_hand_shines_only_at_night(int mapId, bool lit)
    {
        // The time of day goes into the store before the world is built on it, so the avatar
        // starts with the chosen map.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.MapId, mapId);
        using var game = AvatarPlay.Offline(prefs: prefs);
        game.Step();
        var torch = game.Own().Cam().Find("Spotlight")!;
        Assert.Equal(lit, torch.GameObject.ActiveSelf);
        // The light is checked apart from its object, since an active object can still carry a
        // light that is off.
        Assert.Equal(lit, torch.GameObject.GetComponent<Light>()!.IsOn);
    }

    [Fact]
    public void Without_the_on_screen_toggle_holding_crouch_lowers_the_camera_until_it_is_released()
    {
        using var g = AvatarPlay.Offline();
        var avatar = g.Own();
        var handler = avatar.Handler();
        // Clearing fpsi takes the on-screen toggle away, which leaves the held key as the source
        // of the crouch.
        handler.fpsi = null;
        var model = handler.hdModel.Transform;

        g.Input.Press(Key.LeftControl);
        g.Step();
        Assert.Equal(1, handler.isCrouching);
        Assert.Equal(PlayerHandler.CrouchingCamera, avatar.Cam().LocalPosition);
        // The shape follows one frame behind the input.
        Assert.Equal(PlayerHandler.StandingScale, model.LocalScale);
        g.Step(3);
        Assert.Equal(1, handler.isCrouching);
        Assert.Equal(PlayerHandler.CrouchingScale, model.LocalScale);

        g.Input.Release(Key.LeftControl);
        g.Step();
        Assert.Equal(0, handler.isCrouching);
        Assert.Equal(PlayerHandler.StandingCamera, avatar.Cam().LocalPosition);
        // The release lags in the same way as the press: after one step the state and the camera
        // are back up while the model is still squashed, and the second step restores it.
        Assert.Equal(PlayerHandler.CrouchingScale, model.LocalScale);
        g.Step();
        Assert.Equal(PlayerHandler.StandingScale, model.LocalScale);
    }

    [Fact]
    public void With_the_on_screen_toggle_the_crouch_button_has_no_lasting_effect_and_the_toggle_decides()
    {
        using var g = AvatarPlay.Offline();
        var avatar = g.Own();
        var handler = avatar.Handler();
        // Only the engine's "Crouch" button here; the desktop key binding works the toggle itself.
        avatar.Keys().Enabled = false;

        g.Input.Press(Key.LeftControl);
        g.Step();
        // The key is down, yet the toggle is still false and wins.
        Assert.Equal(0, handler.isCrouching);
        Assert.Equal(PlayerHandler.StandingCamera, avatar.Cam().LocalPosition);

        // Setting the toggle and releasing the key before the same step means the crouch that
        // follows cannot come from the key.
        avatar.Controls().iscrouching = true;
        g.Input.Release(Key.LeftControl);
        g.Step();
        Assert.Equal(1, handler.isCrouching);
        Assert.Equal(PlayerHandler.CrouchingCamera, avatar.Cam().LocalPosition);
    }

    // The camera's pitch (positive looks down); the neck's roll is minus it, sent in whole degrees.
    [Theory]
    [InlineData(0.1f, 359)]
    [InlineData(10.25f, 349)]
    [InlineData(-45.6f, 45)]
    [InlineData(0f, 0)]
    public void The_head_tilt_follows_the_look_and_is_truncated_to_whole_degrees(float pitch, int expected)
    {
        using var g = AvatarPlay.Offline();
        var avatar = g.Own();
        // A pitch of 10.25 gives a roll of -10.25, which is 349.75 as a positive angle and 349
        // once cut; rounding would give 350. Likewise -45.6 becomes 45.6 and then 45.
        avatar.Look().pitch = pitch;
        g.Step();
        Assert.Equal(expected, avatar.Handler().yRot);
    }

    [Fact]
    public void Switching_graphics_mode_shows_scales_and_animates_the_other_model_from_the_next_frame()
    {
        using var g = AvatarPlay.Offline();
        var avatar = g.Own();
        var handler = avatar.Handler();
        Assert.True(handler.hdModel.ActiveSelf);
        Assert.False(handler.lowmodel.ActiveSelf);
        Assert.Same(handler.hdModel.GetComponent<Animation>(), handler.theModel);

        g.Prefs.SetInt(PreferenceKeys.GraphicMode, 1);
        avatar.Controls().iscrouching = true;
        g.Input.Press(Key.W);
        // Three steps leave room for the model swap, the frame by which the scale lags and the
        // frame the motor needs before it walks.
        g.Step(3);

        Assert.False(handler.hdModel.ActiveSelf);
        Assert.True(handler.lowmodel.ActiveSelf);
        // theModel has to move along with the switch, or the clip would play on the hidden model.
        Assert.Same(handler.lowmodel.GetComponent<Animation>(), handler.theModel);
        Assert.Equal(PlayerHandler.CrouchingScale, handler.lowmodel.Transform.LocalScale);
        Assert.True(handler.theModel!.IsPlaying(PlayerHandler.WalkingClip));

        g.Prefs.SetInt(PreferenceKeys.GraphicMode, 0);
        g.Step();
        Assert.True(handler.hdModel.ActiveSelf);
        Assert.False(handler.lowmodel.ActiveSelf);
    }

    [Fact]
    public void The_walking_clip_plays_while_the_avatar_moves_and_stops_once_it_stands()
    {
        using var g = AvatarPlay.Offline();
        var handler = g.Own().Handler();
        // The clip follows movement, so a test started before the avatar has settled could take
        // the settling for a walk.
        g.StepUntil(() => handler.theModel is { IsPlayingAny: false }, 120, "the avatar to settle on the floor");

        // The motor walks on the frame after the input asks it to.
        g.Input.Press(Key.W);
        g.Step(2);
        Assert.True(handler.theModel!.IsPlaying(PlayerHandler.WalkingClip));
        g.Step(10);
        Assert.True(handler.theModel.IsPlaying(PlayerHandler.WalkingClip));

        g.Input.Release(Key.W);
        g.StepUntil(() => !handler.theModel.IsPlayingAny, 60, "the walk to stop");
        // The position is noted once the clip has stopped; five more steps without movement show
        // that it did not stop too early.
        var rest = g.Own().Transform.Position;
        g.Step(5);
        Assert.Equal(rest, g.Own().Transform.Position);
        Assert.False(handler.theModel.IsPlayingAny);
    }
}
