using Wobblepot.Game.Settings;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Player;

/// <summary>
/// Opens the owner's eyes as wide as the player chose in the settings panel; with nothing stored
/// the camera keeps the field of view it was made with. A change shows from the next frame on.
/// </summary>
public sealed class FieldOfViewSetting : Component
{
    private Camera _camera = null!;
    private float _made;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>()!;
        _made = _camera.FieldOfView;
    }

    protected override void Update() => _camera.FieldOfView = GameSettings.FieldOfView.ReadOr(World.Prefs, _made);
}
