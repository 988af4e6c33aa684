using System.Collections;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Settings;
using Wobblepot.Network;
using Wobblepot.Network.Protocol;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Downloads;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Game.Player;

/// <summary>
/// Dresses an avatar in skin pictures fetched from web addresses: hat, head, body, arms and legs.
/// The owner copy takes the five addresses from its settings when custom skins are on ("CS" 2) and
/// sends them to the other players in the avatar's stream; every copy then fetches the pictures
/// once, one after another, and puts them on its own renderers. Remote copies with a head picture
/// swap the round high-detail head for the skinnable one. In a crowded map the torches of other
/// players' avatars go out.
///
/// The addresses of other players are outside input: the world's picture downloader checks them,
/// and any picture that is refused or fails leaves the part as the template made it, with one
/// line in the log. The pictures belong to this copy and are released with it.
/// </summary>
public sealed class ChangeSkin : NetBehaviour
{
    public const string NewSkinLine = "NewSKIN";
    /// <summary>The hat address of an owner without custom skins: no picture, only "nothing to fetch".</summary>
    public const string NoSkins = RoomProtocol.NoSkinHatUrl;
    /// <summary>"CS" holds this when custom skins are on.</summary>
    public const int CustomSkinsOn = 2;
    /// <summary>With more objects tagged "Player" than this, remote avatars arrive with their torch off.</summary>
    public const int TorchesUpTo = 6;
    /// <summary>
    /// Stream updates that carry the addresses after they change or a player enters; the others leave
    /// them out. Several, since a stream update may be lost on the way (two seconds at ten a second).
    /// </summary>
    public const int AddressRepeats = 20;
    /// <summary>
    /// Longest address sent to the other players: the room server takes no longer text in a stream,
    /// and would drop the whole update (the avatar's pose with it). A longer one goes as "".
    /// </summary>
    public const int MaxSentAddressLength = NetLimits.MaxTextLength;

    public string haturl = "";
    public string headurl = "";
    public string bodyurl = "";
    public string armsurl = "";
    public string legsurl = "";
    /// <summary>Template: the avatar's torch.</summary>
    public GameObject spotLight = null!;
    public Texture? head;
    public Texture? body;
    public Texture? arms;
    public Texture? legs;
    public Texture? hat;
    // Template: the classic model's part renderers...
    public GameObject headmat = null!;
    public GameObject bodymat = null!;
    public GameObject leftarmmat = null!;
    public GameObject rightarmmat = null!;
    public GameObject leftlegmat = null!;
    public GameObject rightlegmat = null!;
    public GameObject hatmat = null!;
    // ...and the high-detail model's.
    public GameObject headmat2 = null!;
    public GameObject bodymat2 = null!;
    public GameObject leftarmmat2 = null!;
    public GameObject rightarmmat2 = null!;
    public GameObject leftlegmat2 = null!;
    public GameObject rightlegmat2 = null!;
    public GameObject hatmat2 = null!;
    /// <summary>Template: the round high-detail head a remote copy hides when it wears a head picture.</summary>
    public GameObject hdHead = null!;
    /// <summary>True once the skin routine has started; it runs once per copy.</summary>
    public bool haschanged;
    /// <summary>Kept empty; nothing reads or fills it.</summary>
    public Material?[] headmats = new Material?[3];

    private bool _ignoreOthers;
    private bool _localHosts;
    private string[]? _sent;
    private int _repeatsLeft;

    /// <summary>The download this copy is waiting for, if any.</summary>
    public PictureDownload? Downloading { get; private set; }

    protected override void Awake()
    {
        var prefs = World.Prefs;
        _ignoreOthers = GameSettings.IgnoreOtherSkins.Read(prefs);
        _localHosts = GameSettings.SkinsFromLocalHosts.Read(prefs);
        var mine = IsMine;
        if (World.CountActiveWithTag(GameTags.Player) > TorchesUpTo && !mine) spotLight.SetActive(false);
        var skinsOn = GameSettings.CustomSkins.Read(prefs);
        if (mine && skinsOn)
        {
            haturl = GameSettings.HatUrl.Read(prefs);
            headurl = GameSettings.HeadUrl.Read(prefs);
            bodyurl = GameSettings.BodyUrl.Read(prefs);
            armsurl = GameSettings.ArmsUrl.Read(prefs);
            legsurl = GameSettings.LegsUrl.Read(prefs);
        }
        if (!skinsOn && mine) haturl = NoSkins;
    }

    protected override void Update()
    {
        var mine = IsMine;
        // A player who wants no skins from others sees them as the template made them.
        if (!mine && _ignoreOthers) return;
        if (!haschanged && (haturl != "" || headurl != "" || bodyurl != "" || armsurl != "" || legsurl != ""))
            StartCoroutine(ChangeSkinNow());
        if (!mine && headurl != "")
        {
            if (hdHead.ActiveSelf) hdHead.SetActive(false);
            if (!hatmat2.ActiveSelf) hatmat2.SetActive(true);
            if (!headmat2.ActiveSelf) headmat2.SetActive(true);
        }
    }

    /// <summary>Fetches and puts on the pictures, hat, body, head, arms, legs, one download at a time.</summary>
    public IEnumerator ChangeSkinNow()
    {
        haschanged = true;
        World.Log.Debug(NewSkinLine);
        foreach (var part in SkinPictures.FetchOrder)
        {
            // Each address is read when its turn comes.
            var address = AddressOf(part);
            if (!SkinPictures.NamesPicture(address)) continue;
            var download = World.Pictures.Download(new PictureRequest(address, FromOtherPlayer: !IsMine, AllowLocalHosts: _localHosts));
            Downloading = download;
            yield return download;
            Downloading = null;
            if (download.Outcome != DownloadOutcome.Loaded)
            {
                World.Log.Debug($"Skin {part.ToString().ToLowerInvariant()} picture {download.Outcome.ToString().ToLowerInvariant()}: {download.Reason} ({SkinPictures.ForLog(address)})");
                continue;
            }
            Put(part, SkinPictures.ToTexture(download.Picture!, part));
        }
    }

    private string AddressOf(SkinPart part) => part switch
    {
        SkinPart.Hat => haturl,
        SkinPart.Body => bodyurl,
        SkinPart.Head => headurl,
        SkinPart.Arms => armsurl,
        _ => legsurl,
    };

    private void Put(SkinPart part, Texture picture)
    {
        switch (part)
        {
            case SkinPart.Hat:
                hat = picture;
                SkinPictures.Dress(picture, hatmat, hatmat2);
                break;
            case SkinPart.Body:
                body = picture;
                SkinPictures.Dress(picture, bodymat, bodymat2);
                break;
            case SkinPart.Head:
                head = picture;
                if (!SkinPictures.DressHead(picture, body, headmat, headmat2))
                    World.Log.Debug("Skin body picture not put on a head with fewer than three material slots.");
                break;
            case SkinPart.Arms:
                arms = picture;
                SkinPictures.Dress(picture, leftarmmat, rightarmmat, leftarmmat2, rightarmmat2);
                break;
            case SkinPart.Legs:
                legs = picture;
                SkinPictures.Dress(picture, leftlegmat, rightlegmat, leftlegmat2, rightlegmat2);
                break;
        }
    }

    /// <summary>A newcomer has none of the addresses yet: the next updates carry them again.</summary>
    protected override void OnPlayerConnected(NetworkPlayer player) => _repeatsLeft = AddressRepeats;

    /// <summary>
    /// The five addresses, hat, head, body, arms, legs, after the handler's values. The owner sends
    /// them only for a while after they change or a player enters; an update without them changes nothing.
    /// </summary>
    protected override void OnSerializeView(NetStream stream, MessageInfo info)
    {
        if (stream.IsWriting)
        {
            // Compared field by field: the addresses are copied only when one changed, not at every update.
            if (_sent is null || _sent[0] != haturl || _sent[1] != headurl || _sent[2] != bodyurl || _sent[3] != armsurl || _sent[4] != legsurl)
            {
                _sent = new[] { haturl, headurl, bodyurl, armsurl, legsurl };
                _repeatsLeft = AddressRepeats;
            }
            if (_repeatsLeft <= 0) return;
            _repeatsLeft--;
            foreach (var address in _sent) stream.SendNext(address.Length <= MaxSentAddressLength ? address : "");
            return;
        }
        if (stream.Remaining == 0) return;
        // A value of another kind ends the reading; the addresses read before it stay.
        if (!stream.TryReceive<string>(out var h)) return;
        haturl = h;
        if (!stream.TryReceive<string>(out var hd)) return;
        headurl = hd;
        if (!stream.TryReceive<string>(out var b)) return;
        bodyurl = b;
        if (!stream.TryReceive<string>(out var a)) return;
        armsurl = a;
        if (!stream.TryReceive<string>(out var l)) return;
        legsurl = l;
    }

    /// <summary>The pictures belong to this copy: the backends may free them now.</summary>
    protected override void OnDestroy()
    {
        foreach (var t in new[] { hat, body, head, arms, legs }) t?.Release();
    }
}
