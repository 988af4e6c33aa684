using System.Diagnostics;
using Wobblepot.Content;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Monster;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Bench.Walk;

/// <summary>
/// A headless single-player match at night, started from "SinglePlayer" as the menu starts it,
/// with the avatar walking the house loop and the monster hunting it on the harness's leash.
/// </summary>
public sealed class MapSession
{
    public const float FrameTime = 1f / 60f;

    private MapSession(World world, LoopWalker walker, MonsterLeash leash)
    {
        World = world;
        Walker = walker;
        Leash = leash;
    }

    public World World { get; }
    public LoopWalker Walker { get; }
    public MonsterLeash Leash { get; }
    /// <summary>Seconds from the start of "SinglePlayer" to the end of the first map frame.</summary>
    public double FirstMapFrameSeconds { get; private set; }
    /// <summary>Milliseconds a second bake of the map's navigation takes, once the map is up.</summary>
    public double BakeMilliseconds { get; private set; }

    public bool OnMap => World.Scenes.ActiveScene?.Name == SceneNames.Map;
    public bool Hunting => OnMap && World.FindObjectOfType<GrimbleTankMovement>() is not null && World.FindWithTag(Game.Match.GameTags.Player) is not null;

    /// <summary>
    /// Switches off every game behaviour (every component not from the engine), leaving the
    /// engine's own work on the same objects: the bare step figures are measured against.
    /// Returns how many were switched off.
    /// </summary>
    public int SwitchOffGameBehaviours()
    {
        var engine = typeof(World).Assembly;
        var switchedOff = 0;
        foreach (var go in World.Objects)
            foreach (var c in go.Components)
                if (c.GetType().Assembly != engine && c.Enabled)
                {
                    c.Enabled = false;
                    switchedOff++;
                }
        return switchedOff;
    }

    /// <summary>Opens the match and steps until the avatar is under way on the loop.</summary>
    public static MapSession Open(int timeOfDay = 2, int graphicMode = 0, int seed = 1)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.MapId, timeOfDay);
        prefs.SetInt(PreferenceKeys.GraphicMode, graphicMode);
        var walker = new LoopWalker();
        var world = new World(new WorldOptions { Seed = seed, Preferences = prefs, InputDevice = walker });
        walker.Attach(world);
        GameContent.Register(world);
        var session = new MapSession(world, walker, new MonsterLeash(world, () => walker.Loop));
        var watch = Stopwatch.StartNew();
        world.Scenes.LoadScene(SceneNames.SinglePlayer);
        for (var i = 0; i < 600 && !session.OnMap; i++) world.Step(FrameTime);
        session.FirstMapFrameSeconds = watch.Elapsed.TotalSeconds;
        // The map's grid baked once more, in this process where the bake's code has run once.
        var bake = Stopwatch.StartNew();
        world.Navigation.BakeFromPhysics(Content.Map.MapNavigation.Settings);
        session.BakeMilliseconds = bake.Elapsed.TotalMilliseconds;
        if (!session.OnMap) throw new InvalidOperationException("the map did not open within 600 frames of \"SinglePlayer\"");
        for (var i = 0; i < 600 && session.Walker.Walked < 5f; i++) world.Step(FrameTime);
        if (session.Walker.Walked < 5f) throw new InvalidOperationException("the walker did not get the avatar moving");
        return session;
    }
}
