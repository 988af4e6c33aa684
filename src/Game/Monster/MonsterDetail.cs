using Wobblepot.Game.Frontend;
using Wobblepot.Game.Settings;
using Wobblepot.Platform.Core;

namespace Wobblepot.Game.Monster;

/// <summary>
/// Shows the monster's detailed or its classic meshes, following the stored graphics mode like
/// the avatars do, so switching the look switches the monster with it.
/// </summary>
public sealed class MonsterDetail : Component
{
    /// <summary>Template data: the meshes of the detailed look.</summary>
    public List<GameObject> detailed = new();
    /// <summary>Template data: the meshes of the classic look.</summary>
    public List<GameObject> classic = new();

    private bool? _showingClassic;

    protected override void Awake() => Follow();

    protected override void Update() => Follow();

    private void Follow()
    {
        var wantClassic = GameSettings.ClassicLook.Read(World.Prefs);
        if (_showingClassic == wantClassic) return;
        _showingClassic = wantClassic;
        foreach (var go in detailed) go.SetActive(!wantClassic);
        foreach (var go in classic) go.SetActive(wantClassic);
    }
}
