using System.Numerics;
using Wobblepot.Content.Avatar;
using Wobblepot.Game.Match;
using Wobblepot.Game.Player;
using Wobblepot.Game.Tests.Support;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Physics;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Tests.Player;

/// <summary>The real avatar on the test map: single player, or online through <see cref="OnlineMatch"/>.</summary>
internal static class AvatarPlay
{
    /// <summary>A single-player game on the test map with the game's own avatar, one frame after the spawn.</summary>
    public static GameWorld Offline(TestMapLayout? layout = null, IPreferenceStore? prefs = null, Action<GameWorld>? beforeMap = null)
    {
        var g = new GameWorld(prefs);
        TestMap.Register(g.World, layout, replaceTemplates: false);
        AddPlaceSets(g);
        beforeMap?.Invoke(g);
        g.OpenOffline();
        g.Step();
        return g;
    }

    /// <summary>A game entering the online room with the game's own avatar.</summary>
    public static GameWorld EnterWithAvatar(this OnlineMatch match, string name, Action<GameWorld>? beforeMap = null, TestMapLayout? layout = null) =>
        match.Enter(name, layout, beforeMap: g =>
        {
            g.World.Templates.Register(AvatarTemplate.Name, AvatarTemplate.Build);
            AddPlaceSets(g);
            beforeMap?.Invoke(g);
        });

    /// <summary>
    /// The avatar's graphics-mode switch looks for the place's two object sets at the end of its
    /// first frame; the test map has none, so empty ones are added as it loads.
    /// </summary>
    private static void AddPlaceSets(GameWorld g) => g.World.Scenes.SceneLoaded += _ =>
    {
        if (g.World.FindIncludingInactive(ObjectNames.Maps) is not null) return;
        var maps = g.World.CreateObject(ObjectNames.Maps);
        g.World.CreateObject(ObjectNames.HighDetailSet, maps.Transform);
        g.World.CreateObject(ObjectNames.ClassicSet, maps.Transform);
    };

    public static GameObject Own(this GameWorld g) => g.World.Avatar() ?? throw new InvalidOperationException("No own avatar.");

    /// <summary>The copies of other players' avatars in this game.</summary>
    public static List<GameObject> Remotes(this GameWorld g) => g.World.Objects
        .Where(o => o.Name == TestMap.PlayerClone && !o.IsDestroyed && o.GetComponent<PlayerHandler>() is { IsMine: false })
        .ToList();

    public static PlayerHandler Handler(this GameObject avatar) => avatar.GetComponent<PlayerHandler>()!;
    public static ChangeSkin Skin(this GameObject avatar) => avatar.GetComponent<ChangeSkin>()!;
    public static FPSInputController Controls(this GameObject avatar) => avatar.GetComponent<FPSInputController>()!;
    public static CharacterMotor Motor(this GameObject avatar) => avatar.GetComponent<CharacterMotor>()!;
    public static MouseLook Look(this GameObject avatar) => avatar.GetComponent<MouseLook>()!;
    public static DesktopControls Keys(this GameObject avatar) => avatar.GetComponent<DesktopControls>()!;
    public static Transform Cam(this GameObject avatar) => avatar.Transform.Find("CAM")!;

    /// <summary>The neck bone of the model shown now.</summary>
    public static Transform Neck(this GameObject avatar) => avatar.Handler().theModel!.Transform.Find(PlayerHandler.NeckPath)!;

    /// <summary>Frees the cursor (Tab), as a desktop player does to reach the on-screen buttons; a locked cursor points at the screen's centre.</summary>
    public static void FreeCursor(this GameWorld g) => g.Tap(Wobblepot.Platform.Input.Key.Tab);

    /// <summary>Screen centre of one of the three on-screen buttons (pixels from the top-left).</summary>
    public static Vector2 ButtonCentre(this GameWorld g, float top) =>
        new(g.World.Screen.Width - FPSInputController.ButtonInset + FPSInputController.ButtonSize / 2f, top + FPSInputController.ButtonSize / 2f);

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}");
}
