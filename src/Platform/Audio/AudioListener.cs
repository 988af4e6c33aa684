using Wobblepot.Platform.Core;

namespace Wobblepot.Platform.Audio;

/// <summary>The ears of the scene, usually on the camera the player looks through. 3D sounds are heard from here.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => World.Audio.AddListener(this);

    protected internal override void OnDisable() => World.Audio.RemoveListener(this);
}
