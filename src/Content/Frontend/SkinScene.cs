using System.Numerics;
using Wobblepot.Content.Avatar;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Settings;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Frontend;

/// <summary>
/// The scene "Skins": the skin screen's controls on the left, and on the right the player's own
/// body (high-detail or classic, as the graphics mode is set) turning slowly on a lit stand in the
/// dark, wearing the pictures as they arrive. A scene of its own rather than a panel of the menu,
/// so the model has its own camera and light instead of standing in the menu's foggy farmyard.
/// </summary>
public static class SkinScene
{
    public const string Name = SceneNames.Skins;
    /// <summary>Where the model stands: right of the view's centre, clear of the address fields.</summary>
    public static readonly Vector3 ModelPosition = new(1.15f, 0f, 0f);
    public static readonly Vector3 CameraPosition = new(0f, 1.3f, -4.3f);

    public static void Build(World world)
    {
        FrontendScenes.FreeCursor(world);
        var render = world.Render;
        render.Fog = false;
        render.AmbientLight = new Color(0.34f, 0.33f, 0.36f);

        var camera = world.CreateObject("Main Camera");
        camera.Tag = GameTags.MainCamera;
        camera.Transform.Position = CameraPosition;
        camera.Transform.Rotation = Mathx.LookRotation(new Vector3(0f, 1.0f, 0f) - CameraPosition, Vector3.UnitY);
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 40f;
            c.FarClip = 60f;
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.BackgroundColor = FrontendPalette.Ash;
        });

        var key = world.CreateObject("Key light");
        key.Transform.Rotation = Mathx.Euler(35f, 25f, 0f);
        key.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Intensity = 1.05f; l.Color = new Color(1f, 0.96f, 0.9f); });
        render.Sun = key.GetComponent<Light>();
        var rim = world.CreateObject("Rim light");
        rim.Transform.Position = ModelPosition + new Vector3(-1.6f, 2.6f, 1.8f);
        rim.AddComponent<Light>(l => { l.Type = LightType.Point; l.Range = 7f; l.Intensity = 0.9f; l.Color = new Color(0.75f, 0.8f, 1f); });

        var stand = world.CreateObject("Stand");
        stand.Transform.Position = ModelPosition + new Vector3(0f, -0.04f, 0f);
        stand.AddComponent<MeshFilter>(f => f.Mesh = MeshFactory.Cylinder(0.75f, 0.04f, 40));
        stand.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material("Stand") { Color = FrontendPalette.AshLight });

        var turntable = world.CreateObject("Preview");
        turntable.Transform.Position = ModelPosition;
        // Facing the camera at first, turned so that a few seconds in, face and side both show.
        turntable.Transform.Rotation = Mathx.Euler(0f, 125f, 0f);
        var highDetail = !GameSettings.ClassicLook.Read(world.Prefs);
        var model = AvatarRig.Build(world, turntable.Transform, "Preview model", highDetail, Vector3.Zero);
        var parts = model.Skin;
        var preview = turntable.AddComponent<SkinPreview>(p =>
        {
            p.model = turntable;
            (p.head, p.body, p.leftArm, p.rightArm, p.leftLeg, p.rightLeg, p.hat) =
                (parts.Head, parts.Body, parts.LeftArm, parts.RightArm, parts.LeftLeg, parts.RightLeg, parts.Hat);
            p.roundHead = parts.RoundHead;
        });

        world.CreateObject(nameof(SkinScreen)).AddComponent<SkinScreen>(s =>
        {
            s.skin = SkinScreenSkin();
            s.preview = preview;
        });
    }

    /// <summary>The front end's skin, with address fields and check boxes in its colours.</summary>
    private static Platform.Gui.GuiSkin SkinScreenSkin()
    {
        var skin = FrontendSkins.Create("Skins");
        skin.Button.Normal.Background = FrontendTextures.ButtonPlate;
        skin.TextField.Font = FrontendSkins.TextFont;
        skin.Toggle.Font = FrontendSkins.TextFont;
        skin.Toggle.Normal.TextColor = FrontendPalette.Bone;
        skin.Toggle.OnNormal.TextColor = FrontendPalette.Bone;
        skin.Toggle.Hover.TextColor = FrontendPalette.BloodBright;
        skin.Toggle.OnHover.TextColor = FrontendPalette.BloodBright;
        return skin;
    }
}
