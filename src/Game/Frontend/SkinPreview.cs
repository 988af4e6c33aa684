using Wobblepot.Game.Player;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Downloads;
using Wobblepot.Platform.Mathematics;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Frontend;

/// <summary>
/// The skin screen's model: it turns slowly and wears the pictures of the addresses being typed,
/// each fetched once the typing has paused, as the other players would see it (with a head
/// address, the skinnable head and cap replace the round head). A part whose picture is missing,
/// refused or broken shows its template picture. The pictures are released with the preview.
/// </summary>
public sealed class SkinPreview : Component
{
    /// <summary>Seconds an address must stay unchanged before it is fetched.</summary>
    public const float SettleSeconds = 0.6f;

    /// <summary>Scene data: the object that turns.</summary>
    public GameObject model = null!;
    /// <summary>Scene data: degrees per second.</summary>
    public float turnSpeed = 30f;
    // Scene data: the renderers each part's picture goes on.
    public GameObject head = null!;
    public GameObject body = null!;
    public GameObject leftArm = null!;
    public GameObject rightArm = null!;
    public GameObject leftLeg = null!;
    public GameObject rightLeg = null!;
    public GameObject hat = null!;
    /// <summary>Scene data: the round head of the high-detail model; null on the classic one, which always wears the skinnable head.</summary>
    public GameObject? roundHead;

    private sealed class Part
    {
        public string Wanted = "";
        public string? Tried;
        public float Unchanged;
        public PictureDownload? Download;
        public Texture? Picture;
        public SkinPreviewState State = SkinPreviewState.Empty;
    }

    private readonly Dictionary<SkinPart, Part> _parts = SkinPictures.FetchOrder.ToDictionary(p => p, _ => new Part());
    private readonly Dictionary<(GameObject, int), Texture?> _template = new();

    /// <summary>What the line under a part's address should say.</summary>
    public SkinPreviewState StateOf(SkinPart part) => _parts[part].State;
    /// <summary>The finished download behind a part's state, for its reason and picture size.</summary>
    public PictureDownload? DownloadOf(SkinPart part) => _parts[part].Download;
    public Texture? PictureOf(SkinPart part) => _parts[part].Picture;

    /// <summary>The address typed for a part; fetched once it stays unchanged for <see cref="SettleSeconds"/>.</summary>
    public void SetAddress(SkinPart part, string address)
    {
        var p = _parts[part];
        if (p.Wanted == address) return;
        p.Wanted = address;
        p.Unchanged = 0f;
        p.State = address == "" ? SkinPreviewState.Empty : SkinPreviewState.Waiting;
    }

    protected override void Start()
    {
        // Own copies, and the template pictures to go back to.
        foreach (var go in Renderers())
        {
            var own = go.GetComponent<MeshRenderer>()!.Materials;
            for (var i = 0; i < own.Length; i++) _template[(go, i)] = own[i]?.Texture;
        }
        ShowHeads();
    }

    protected override void Update()
    {
        model.Transform.LocalRotation *= Mathx.Euler(0f, turnSpeed * World.Time.DeltaTime, 0f);
        foreach (var (kind, p) in _parts)
        {
            if (p.Wanted != p.Tried)
            {
                p.Unchanged += World.Time.DeltaTime;
                if (p.Unchanged >= SettleSeconds) Try(kind, p);
            }
            if (p.State == SkinPreviewState.Downloading && p.Download is { IsDone: true } d) Arrived(kind, p, d);
        }
        ShowHeads();
    }

    private void Try(SkinPart kind, Part p)
    {
        p.Tried = p.Wanted;
        p.Download = null;
        if (!SkinPictures.NamesPicture(p.Wanted))
        {
            p.State = p.Wanted == "" ? SkinPreviewState.Empty : SkinPreviewState.NoPictureMark;
            Wear(kind, null);
            return;
        }
        p.State = SkinPreviewState.Downloading;
        // The player's own addresses: local hosts are theirs to use.
        p.Download = World.Pictures.Download(new PictureRequest(p.Wanted, FromOtherPlayer: false));
    }

    private void Arrived(SkinPart kind, Part p, PictureDownload d)
    {
        if (d.Outcome == DownloadOutcome.Loaded)
        {
            p.State = SkinPreviewState.Loaded;
            Wear(kind, SkinPictures.ToTexture(d.Picture!, kind));
            return;
        }
        p.State = d.Outcome == DownloadOutcome.Refused ? SkinPreviewState.Refused : SkinPreviewState.Failed;
        Wear(kind, null);
    }

    /// <summary>Puts a part's picture on, or its template picture back with null.</summary>
    private void Wear(SkinPart kind, Texture? picture)
    {
        var p = _parts[kind];
        if (p.Picture is { } old && old != picture) old.Release();
        p.Picture = picture;
        switch (kind)
        {
            case SkinPart.Hat: Put(picture, 0, hat); break;
            case SkinPart.Body: Put(picture, 0, body); break;
            case SkinPart.Arms: Put(picture, 0, leftArm, rightArm); break;
            case SkinPart.Legs: Put(picture, 0, leftLeg, rightLeg); break;
        }
        // The head's neck and collar wear the body picture.
        if (kind is SkinPart.Head or SkinPart.Body)
        {
            Put(_parts[SkinPart.Head].Picture, 0, head);
            for (var slot = 1; slot < SkinPictures.HeadSlots; slot++) Put(_parts[SkinPart.Body].Picture, slot, head);
        }
    }

    private void Put(Texture? picture, int slot, params GameObject[] renderers)
    {
        foreach (var go in renderers)
        {
            var own = go.GetComponent<MeshRenderer>()!.Materials;
            if (slot < own.Length && own[slot] is { } m) m.Texture = picture ?? _template.GetValueOrDefault((go, slot));
        }
    }

    /// <summary>As other players see it: an address for the head brings out the skinnable head and cap.</summary>
    private void ShowHeads()
    {
        if (roundHead is null) return;
        var skinned = _parts[SkinPart.Head].Wanted != "";
        if (roundHead.ActiveSelf == skinned) roundHead.SetActive(!skinned);
        if (head.ActiveSelf != skinned) head.SetActive(skinned);
        if (hat.ActiveSelf != skinned) hat.SetActive(skinned);
    }

    private IEnumerable<GameObject> Renderers() => new[] { head, body, leftArm, rightArm, leftLeg, rightLeg, hat };

    protected override void OnDestroy()
    {
        foreach (var p in _parts.Values) p.Picture?.Release();
    }
}
