using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Texts;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Gui;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;
using Wobblepot.Platform.RetainedUi;

namespace Wobblepot.Content.SinglePlayer;

/// <summary>
/// The single-player start: a dark loading screen while <see cref="LoadMapOffline"/> opens the
/// offline room and the map loads.
/// </summary>
public static class SinglePlayerScene
{
    public const string Name = SceneNames.SinglePlayer;

    public static readonly Color Background = new(0.03f, 0.03f, 0.04f);
    public static readonly Color TextColor = new(0.78f, 0.76f, 0.7f);
    public const int FontSize = 40;

    public static void Build(World world)
    {
        // The map follows in a frame or two: its pictures, sounds and skins get a head start.
        ContentWarmup.Begin();
        var camera = world.CreateObject("Main Camera");
        camera.Tag = GameTags.MainCamera;
        camera.AddComponent<Camera>(c =>
        {
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.BackgroundColor = Background;
        });

        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>(c => c.ReferenceResolution = new System.Numerics.Vector2(1280, 720));
        var label = world.CreateObject("Loading", canvas.Transform);
        label.AddComponent<UiText>(t =>
        {
            t.Text = GameTexts.For(world.Prefs).Get(TextKeys.Match.Loading);
            t.FontSize = FontSize;
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = TextColor;
        });

        world.CreateObject(nameof(LoadMapOffline)).AddComponent<LoadMapOffline>();
    }
}
