using System.Numerics;
using Wobblepot.Game.Match;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.RetainedUi;

namespace Wobblepot.Content.Map;

/// <summary>
/// The map's retained texts: the objective, large in the middle of the screen, and below it the
/// custard counter on the object "CustardsRemaining". Both start hidden; the match shows them.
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

    public sealed record Texts(UiText Objective, CustardCounter Counter);

    public static Texts Build(World world)
    {
        var canvas = world.CreateObject(CanvasName);
        canvas.AddComponent<Canvas>(c => c.ReferenceResolution = ReferenceResolution);

        var objective = Text(world, canvas.Transform, ObjectiveName, new Vector2(0, -70), new Vector2(1100, 140), ObjectiveFontSize);

        var holder = world.CreateObject(ObjectNames.CustardsRemaining, canvas.Transform);
        var counterText = Text(world, holder.Transform, CounterTextName, new Vector2(0, 60), new Vector2(900, 70), CounterFontSize);
        var counter = holder.AddComponent<CustardCounter>(c => c.W_ShowText = counterText);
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
            t.WordWrap = true;
            // Hidden until the match shows it.
            t.Enabled = false;
        });
    }
}
