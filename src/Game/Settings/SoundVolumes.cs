using Wobblepot.Game.Monster;
using Wobblepot.Platform.Core;

namespace Wobblepot.Game.Settings;

/// <summary>
/// Puts the volumes of the settings panel on the sounds of the scene, every frame, so a change is
/// heard at once: the master volume on everything, the monster's volume on the monster's steps and
/// voice, the effects volume on every other sound. The scream volume stays an offset of its own.
/// </summary>
public sealed class SoundVolumes : Component
{
    protected override void LateUpdate()
    {
        var prefs = World.Prefs;
        var audio = World.Audio;
        audio.MasterVolume = GameSettings.MasterVolume.Read(prefs);
        var effects = GameSettings.EffectsVolume.Read(prefs);
        var monster = GameSettings.MonsterVolume.Read(prefs);
        foreach (var source in audio.Sources)
            source.GroupVolume = IsMonsters(source.GameObject) ? monster : effects;
    }

    public static bool IsMonsters(GameObject sounding) => sounding.GetComponentInParent<GrimbleTankMovement>() is not null;
}
