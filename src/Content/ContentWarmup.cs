using Wobblepot.Content.Art;
using Wobblepot.Content.Avatar;
using Wobblepot.Content.Frontend;
using Wobblepot.Content.Map;
using Wobblepot.Content.Monster;
using Wobblepot.Content.Scares;

namespace Wobblepot.Content;

/// <summary>
/// Makes the map's ground, paints its pictures and makes the sounds, skins and meshes of the avatar, the monster
/// and the scares on background threads, once per process, so a map being built finds them
/// made instead of making them one after another on the frame loop. Each of them is made from
/// fixed seeds and comes out the same whichever thread makes it; whatever is still being made
/// when the build asks for it is waited for, and only that.
/// </summary>
public static class ContentWarmup
{
    private static int _begun;

    /// <summary>Starts the work unless it has started already; returns at once.</summary>
    public static void Begin()
    {
        if (Interlocked.Exchange(ref _begun, 1) != 0) return;
        MapTerrain.Prepare();
        _ = Task.Run(() =>
        {
            // A failure here is left to the build: it meets the same failure when it asks for the value.
            try { Parallel.Invoke(ProceduralTextures.PaintAll, MonsterTemplate.Prepare, AvatarTemplate.Prepare, MapScares.Prepare, FrontendTextures.Prepare); }
            catch (AggregateException) { }
        });
    }
}
