using Wobblepot.Game.Player;
using Wobblepot.Network;
using Wobblepot.Platform.Core;

namespace Wobblepot.Content.Avatar;

public static partial class AvatarTemplate
{
    /// <summary>
    /// The custom skin: the classic body's parts are the first set of renderers, the high-detail
    /// body's the second, and the round high-detail head is the one a remote copy with a head
    /// picture hides. The skin's addresses follow the handler's values in the stream.
    /// </summary>
    private static void AddSkin(GameObject root, NetworkView view, GameObject torch, AvatarRig.Body hd, AvatarRig.Body ld)
    {
        var skin = root.AddComponent<ChangeSkin>(c =>
        {
            c.spotLight = torch;
            (c.headmat, c.bodymat, c.leftarmmat, c.rightarmmat, c.leftlegmat, c.rightlegmat, c.hatmat) =
                (ld.Skin.Head, ld.Skin.Body, ld.Skin.LeftArm, ld.Skin.RightArm, ld.Skin.LeftLeg, ld.Skin.RightLeg, ld.Skin.Hat);
            (c.headmat2, c.bodymat2, c.leftarmmat2, c.rightarmmat2, c.leftlegmat2, c.rightlegmat2, c.hatmat2) =
                (hd.Skin.Head, hd.Skin.Body, hd.Skin.LeftArm, hd.Skin.RightArm, hd.Skin.LeftLeg, hd.Skin.RightLeg, hd.Skin.Hat);
            c.hdHead = hd.Skin.RoundHead!;
        });
        view.Observed.Add(skin);
        root.AddComponent<CharacterSkinWindow>();
    }
}
