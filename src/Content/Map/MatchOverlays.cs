using Wobblepot.Content.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Settings;
using Wobblepot.Platform.Core;

namespace Wobblepot.Content.Map;

/// <summary>What the map scene shows over the match besides its own texts: the pause overlay with the settings panel, the sound captions, and the volumes put on its sounds.</summary>
public static class MatchOverlays
{
    public const string PauseName = "Pause";
    public const string CaptionsName = "Captions";

    public static void Build(World world)
    {
        var pause = world.CreateObject(PauseName);
        var panel = pause.AddComponent<SettingsPanel>(p => SettingsLooks.Dress(p, null));
        pause.AddComponent<PauseMenu>(p =>
        {
            p.panel = panel;
            p.plate = FrontendTextures.ButtonPlate;
            p.font = FrontendSkins.TextFont;
            p.skin = FrontendSkins.Create("Pause");
        });
        world.CreateObject(CaptionsName).AddComponent<SoundCaptions>(c =>
        {
            c.backing = FrontendTextures.ButtonPlate;
            c.font = FrontendSkins.TextFont;
        });
        world.CreateObject(nameof(SoundVolumes)).AddComponent<SoundVolumes>();
    }
}
