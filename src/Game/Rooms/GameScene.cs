using Wobblepot.Game.Publisher;
using Wobblepot.Platform.Core;

namespace Wobblepot.Game.Rooms;

/// <summary>Tidies the publisher's overlay when its scene starts: no loading panel, no log overlay.</summary>
public sealed class GameScene : Component
{
    protected override void Start()
    {
        World.Publisher().HideLoadingPanel();
        World.Publisher().DisableLogOverlay();
    }
}
