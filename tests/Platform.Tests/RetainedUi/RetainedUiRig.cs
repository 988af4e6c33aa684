using System.Numerics;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.RetainedUi;
using Wobblepot.Platform.Tests.Gui;

namespace Wobblepot.Platform.Tests.RetainedUi;

/// <summary>Builds canvases of buttons the way the game's screens are made.</summary>
internal static class RetainedUiRig
{
    public static GameObject Canvas(GuiRig rig, int sortOrder = 0, Vector2? reference = null) =>
        rig.World.CreateObject("Canvas").Also(go => go.AddComponent<Canvas>(c => { c.SortOrder = sortOrder; c.ReferenceResolution = reference; }));

    /// <summary>A button of <paramref name="size"/> centred <paramref name="offset"/> units from the parent's centre, with a caption child.</summary>
    public static UiButton Button(GameObject parent, string name, Vector2 offset, Vector2 size, List<string>? log = null)
    {
        var go = parent.World.CreateObject(name, parent.Transform);
        go.AddComponent<UiRect>(r => r.PlaceCentered(offset, size));
        go.AddComponent<UiImage>();
        var button = go.AddComponent<UiButton>();
        var caption = parent.World.CreateObject("Text", go.Transform);
        caption.AddComponent<UiText>(t => { t.Text = name; t.Alignment = Wobblepot.Platform.Gui.TextAnchor.MiddleCenter; });
        if (log is not null) button.OnClick.AddListener(() => log.Add(name));
        return button;
    }

    private static GameObject Also(this GameObject go, Action<GameObject> act)
    {
        act(go);
        return go;
    }
}
