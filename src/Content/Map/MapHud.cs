using System.Numerics;
using Wobblepot.Game.Match;
using Wobblepot.Platform.Audio;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.RetainedUi;

namespace Wobblepot.Content.Map;

/// <summary>
/// The map's retained texts: the objective, large in the middle of the screen, and below it the
/// custard counter on the object "CustardsRemaining", both ringed in black over a soft shadow so
/// they read on any background. Both start hidden; the match shows them. A pickup chimes and swells the counter.
/// </summary>
public static class MapHud
{
    public const string CanvasName = "HUD";
    public const string ObjectiveName = "Objective";
    public const string CounterTextName = "Counter text";
    public static readonly Vector2 ReferenceResolution = new(1280, 720);
    public const int ObjectiveFontSize = 52;
    public const int CounterFontSize = 34;
    /// <summary>A pale custard yellow that reads on every time of day's fog.</summary>
    public static readonly Color TextColor = new(1f, 0.93f, 0.7f);
    /// <summary>A near-black ring round the letters, so they read on a lamp-lit wall as on the night sky.</summary>
    public static readonly Color OutlineColor = new(0.03f, 0.02f, 0.02f, 0.9f);
    public const float OutlineWidth = 2.5f;
    /// <summary>
    /// A soft dark shadow under the ringed letters: over the torch's bright spot on the ground at night
    /// the ring alone is too thin to part the pale letters from the lit earth.
    /// </summary>
    public static readonly Color ShadowColor = new(0f, 0f, 0f, 0.8f);

    // The chime is the same for every map; made once.
    private static readonly Lazy<AudioClip> Chime = new(() => HudSounds.PickupChime());

    public sealed record Texts(UiText Objective, CustardCounter Counter);

    public static Texts Build(World world)
    {
        var canvas = world.CreateObject(CanvasName);
        canvas.AddComponent<Canvas>(c => c.ReferenceResolution = ReferenceResolution);

        var objective = Text(world, canvas.Transform, ObjectiveName, new Vector2(0, -70), new Vector2(1100, 140), ObjectiveFontSize);

        var holder = world.CreateObject(ObjectNames.CustardsRemaining, canvas.Transform);
        var counterText = Text(world, holder.Transform, CounterTextName, new Vector2(0, 60), new Vector2(900, 70), CounterFontSize);
        var counter = holder.AddComponent<CustardCounter>(c => c.W_ShowText = counterText);
        var chime = holder.AddComponent<AudioSource>(a =>
        {
            a.PlayOnAwake = false;
            a.SpatialBlend = 0f;
            a.Volume = 0.6f;
        });
        holder.AddComponent<PickupCue>(p =>
        {
            p.text = counterText;
            p.source = chime;
            p.chime = Chime.Value;
        });
        return new Texts(objective, counter);
    }

    private static UiText Text(World world, Transform parent, string name, Vector2 position, Vector2 size, int fontSize)
    {
        var go = world.CreateObject(name, parent);
        go.AddComponent<UiRect>(r => r.PlaceCentered(position, size));
        return go.AddComponent<UiText>(t =>
        {
            t.FontSize = fontSize;
            t.FontStyle = GuiFontStyle.Bold;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = TextColor;
            t.OutlineColor = OutlineColor;
            t.OutlineWidth = OutlineWidth;
            t.ShadowColor = ShadowColor;
            t.WordWrap = true;
            // Hidden until the match shows it.
            t.Enabled = false;
        });
    }
}
