using Wobblepot.Content;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Monster;
using Wobblepot.Game.Settings;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Testing.Play;

/// <summary>What one bot's match came to.</summary>
/// <param name="Seconds">Seconds of the match from the first map frame to the catch, the win or the time limit.</param>
/// <param name="WarnedBeforeCatch">For a catch: whether, in the 20 seconds before it and at least 3 seconds before it, the monster was on screen or a caption or sting of it came.</param>
/// <param name="FirstGlimpse">Seconds into the match at which the bot first saw the monster, or null.</param>
public sealed record BotMatchResult(Temperament Temperament, int TimeOfDay, int Seed, bool Won, bool Caught, float Seconds, int Pots, bool WarnedBeforeCatch, float? FirstGlimpse)
{
    /// <summary>A fold of every live object's place frame by frame: two plays of one match agree on it only when they went alike.</summary>
    public ulong Fingerprint { get; init; }
}

/// <summary>
/// One single-player match on the real map, headless at a fixed frame time, started from
/// "SinglePlayer" as the menu starts it and played by a <see cref="PlayerBot"/>.
/// </summary>
public static class BotMatch
{
    public const float FrameTime = 1f / 60f;
    /// <summary>A warning counts when it came this long before the catch at the latest, seconds.</summary>
    public const float WarnedAhead = 3f;
    public const float WarningWindow = 20f;

    /// <param name="trace">Given a line about every second of the match, for looking into one.</param>
    public static BotMatchResult Play(Temperament temperament, int timeOfDay, int seed, float maxSeconds = 600f, int? captions = null, Action<string>? trace = null)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.MapId, timeOfDay);
        if (captions is { } c) prefs.SetInt(PreferenceKeys.Captions, c);
        var bot = new PlayerBot(temperament, seed);
        var world = new World(new WorldOptions { Seed = seed, Preferences = prefs, InputDevice = bot });
        bot.Attach(world);
        GameContent.Register(world);
        world.Scenes.LoadScene(SceneNames.SinglePlayer);
        for (var i = 0; i < 600 && world.Scenes.ActiveScene?.Name != SceneNames.Map; i++) world.Step(FrameTime);
        if (world.Scenes.ActiveScene?.Name != SceneNames.Map) throw new InvalidOperationException("the map did not open");
        world.Step(FrameTime);

        var start = world.Time.Time;
        var total = world.CountActiveWithTag(GameTags.Custard);
        var left = total;
        var avatar = world.FindWithTag(GameTags.Player);
        var warnings = new Queue<float>();
        var won = false;
        var caught = false;
        var fingerprint = 14695981039346656037UL;
        while (world.Time.Time - start < maxSeconds)
        {
            world.Step(FrameTime);
            var scene = world.Scenes.ActiveScene?.Name;
            if (scene == SceneNames.Win)
            {
                won = true;
                left = 0;
                break;
            }
            if (scene != SceneNames.Map) break;
            left = world.CountActiveWithTag(GameTags.Custard);
            if (avatar is null || avatar.IsDestroyed)
            {
                caught = true;
                break;
            }
            var now = world.Time.Time;
            if (trace is not null && world.Time.FrameCount % 60 == 0)
            {
                var monster = world.FindObjectOfType<GrimbleTankMovement>();
                var m = monster?.Transform.Position ?? default;
                var a = avatar.Transform.Position;
                trace(FormattableString.Invariant($"{now - start,6:0.0} s  at ({a.X:0},{a.Z:0})  pots left {left}  monster ({m.X:0},{m.Z:0}) {System.Numerics.Vector3.Distance(a, m):0} away, {monster?.runspeed:0.#} u/s  {bot.State}"));
            }
            fingerprint = Fold(fingerprint, world);
            if (bot.SeesMonster || Warned(world)) warnings.Enqueue(now);
            while (warnings.Count > 0 && warnings.Peek() < now - WarningWindow) warnings.Dequeue();
        }
        var end = world.Time.Time;
        var warned = caught && warnings.Any(t => t <= end - WarnedAhead);
        return new BotMatchResult(temperament, timeOfDay, seed, won, caught, end - start, total - left, warned,
            bot.FirstSawMonster is { } saw ? saw - start : null) { Fingerprint = fingerprint };
    }

    private static ulong Fold(ulong h, World world)
    {
        h = Mix(h, world.Objects.Count);
        foreach (var go in world.Objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            var p = go.Transform.Position;
            var r = go.Transform.Rotation;
            h = Mix(Mix(Mix(h, BitConverter.SingleToInt32Bits(p.X)), BitConverter.SingleToInt32Bits(p.Y)), BitConverter.SingleToInt32Bits(p.Z));
            h = Mix(Mix(h, BitConverter.SingleToInt32Bits(r.Y)), BitConverter.SingleToInt32Bits(r.W));
        }
        return h;
    }

    private static ulong Mix(ulong h, long value)
    {
        for (var i = 0; i < 8; i++, value >>= 8) h = (h ^ (byte)value) * 1099511628211UL;
        return h;
    }

    // A caption of the monster on screen, or its sting sounding (heard with captions off too).
    private static bool Warned(World world)
    {
        if (world.FindObjectOfType<SoundCaptions>() is { } captions)
            foreach (var line in captions.Lines)
                if (line.Kind is CaptionKind.MonsterSteps or CaptionKind.MonsterClose) return true;
        return world.FindObjectOfType<ApproachSting>() is { voice.IsPlaying: true };
    }
}
