using Wobblepot.Platform.Core;
using Wobblepot.Platform.Downloads;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Player;

/// <summary>What skins share: which addresses name a picture, and how a downloaded picture dresses a renderer.</summary>
public static class SkinPictures
{
    /// <summary>Parts in the order their pictures are fetched: the body comes before the head, whose collar wears it.</summary>
    public static readonly SkinPart[] FetchOrder = { SkinPart.Hat, SkinPart.Body, SkinPart.Head, SkinPart.Arms, SkinPart.Legs };

    /// <summary>An address names a picture when it holds one of these, anywhere, as spelled.</summary>
    public static readonly string[] Marks = { ".png", ".jpg", ".PNG" };

    /// <summary>Head renderers: slot 0 wears the head picture, slots 1 and 2 (neck and collar) the body picture.</summary>
    public const int HeadSlots = 3;

    /// <summary>Pictures at most this many pixels across are drawn crisp, as pixel art is meant to be seen.</summary>
    public const int CrispSide = 64;

    /// <summary>Longest piece of an address written to the log.</summary>
    private const int LoggedAddressLength = 160;

    public static bool NamesPicture(string? address)
    {
        if (string.IsNullOrEmpty(address)) return false;
        foreach (var mark in Marks)
            if (address.Contains(mark, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>A texture of its own for one avatar copy, over the shared decoded pixels.</summary>
    public static Texture ToTexture(DownloadedPicture picture, SkinPart part) =>
        new($"Skin/{part}", picture.Width, picture.Height, picture.Rgba)
        {
            Filtered = Math.Max(picture.Width, picture.Height) > CrispSide,
        };

    /// <summary>Makes <paramref name="picture"/> the main picture of each renderer's own copy of its first material.</summary>
    public static void Dress(Texture picture, params GameObject[] renderers)
    {
        foreach (var go in renderers)
            if (go.GetComponent<MeshRenderer>()?.Material is { } own) own.Texture = picture;
    }

    /// <summary>
    /// Head renderers: slot 0 gets the head picture; slots 1 and 2 get the body picture when there
    /// is one. A renderer with fewer slots keeps its look there; false tells that one was skipped.
    /// </summary>
    public static bool DressHead(Texture headPicture, Texture? bodyPicture, params GameObject[] renderers)
    {
        var complete = true;
        foreach (var go in renderers)
        {
            if (go.GetComponent<MeshRenderer>() is not { } renderer) continue;
            var own = renderer.Materials;
            if (own.Length > 0 && own[0] is { } face) face.Texture = headPicture;
            if (bodyPicture is null) continue;
            if (own.Length < HeadSlots)
            {
                complete = false;
                continue;
            }
            for (var slot = 1; slot < HeadSlots; slot++)
                if (own[slot] is { } collar) collar.Texture = bodyPicture;
        }
        return complete;
    }

    /// <summary>An address fit for one log line: cut short, with control characters shown as '?'.</summary>
    public static string ForLog(string address)
    {
        var cut = address.Length > LoggedAddressLength ? address[..LoggedAddressLength] + "..." : address;
        return string.Create(cut.Length, cut, (span, s) =>
        {
            for (var i = 0; i < s.Length; i++) span[i] = char.IsControl(s[i]) ? '?' : s[i];
        });
    }
}
