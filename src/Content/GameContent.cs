using Wobblepot.Content.Avatar;
using Wobblepot.Content.DeathScreen;
using Wobblepot.Content.Frontend;
using Wobblepot.Content.Lobby;
using Wobblepot.Content.Map;
using Wobblepot.Content.Monster;
using Wobblepot.Content.Showcase;
using Wobblepot.Content.SinglePlayer;
using Wobblepot.Content.Study;
using Wobblepot.Game.Settings;
using Wobblepot.Network;
using Wobblepot.Platform.Core;

namespace Wobblepot.Content;

/// <summary>
/// The one way in to the game's editor data: every scene in build order and every object template.
/// The desktop host, the benchmarks and the tests all register through here.
/// </summary>
public static class GameContent
{
    /// <summary>The scenes in build order; position 0 is where a plain start begins.</summary>
    private static readonly (string Name, Action<World> Build)[] Scenes =
    {
        (LanguageScene.Name, LanguageScene.Build),
        (PrivacyScene.Name, PrivacyScene.Build),
        (MenuScene.Name, MenuScene.Build),
        (SinglePlayerScene.Name, SinglePlayerScene.Build),
        (MapBuilder.Name, MapBuilder.Build),
        (WinScene.Name, WinScene.Build),
        // The lobby follows the win screen, then the skin screen; the showcase stays last.
        (LobbyScene.Name, LobbyScene.Build),
        (SkinScene.Name, SkinScene.Build),
        (ShowcaseScene.Name, ShowcaseScene.Build),
        // A sitting for the monster's pictures; nothing leads there.
        (MonsterStudyScene.Name, MonsterStudyScene.Build),
        // A sitting for a full room's crowd at once; nothing leads there either.
        (CrowdStudyScene.Name, CrowdStudyScene.Build),
    };

    /// <summary>Names of the scenes in build order, without building anything.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = Scenes.Select(s => s.Name).ToArray();

    /// <summary>Registers every scene and template with <paramref name="world"/>.</summary>
    public static void Register(World world)
    {
        // The room service is part of every world: single player plays through its offline mode.
        if (world.Services.Find<RoomService>() is null) RoomService.Install(world);
        // The game's named axes and buttons, on their default keys until the avatar reads the stored ones.
        KeyBindings.ApplyTo(world.Input, prefs: null);
        foreach (var (name, build) in Scenes) world.Scenes.Register(name, build);
        world.Templates.Register(DeathScreenTemplate.Name, DeathScreenTemplate.Build);
        world.Templates.Register(MonsterTemplate.Name, MonsterTemplate.Build);
        world.Templates.Register(AvatarTemplate.Name, AvatarTemplate.Build);
    }
}
