using System.Numerics;
using Wobblepot.Content;
using Wobblepot.Content.Avatar;
using Wobblepot.Desktop.Downloads;
using Wobblepot.Desktop.Tests.Support;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Match;
using Wobblepot.Game.Player;
using Wobblepot.Game.Rooms;
using Wobblepot.Network;
using Wobblepot.Network.InMemory;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Diagnostics;
using Wobblepot.Platform.Downloads;
using Wobblepot.Platform.Preferences;
using Wobblepot.Platform.Rendering;
using Answer = Wobblepot.Desktop.Tests.Support.LoopbackHttpServer.Answer;

namespace Wobblepot.Desktop.Tests.Skins;

/// <summary>
/// Two headless games in one room of the in-memory room server, each with the desktop's own
/// picture downloader: the host wears a body picture served on loopback by the test, and the
/// guest's copy of the host's avatar fetches it as another player's address. Frames are stepped
/// one by one; while a copy waits for its download, the test waits for that download (bounded)
/// instead of the clock.
/// </summary>
public class RemoteSkinTests
{
    private const string Yard = "Skin yard";
    private static readonly TimeSpan Bound = TimeSpan.FromSeconds(20);

    private sealed class Client : IDisposable
    {
        public Client(InMemoryRoomServer server, string name, MemoryPreferenceStore prefs)
        {
            Downloader = new HttpPictureDownloader();
            World = new World(new WorldOptions { Preferences = prefs });
            World.Log.AddSink((level, line) =>
            {
                Lines.Add(line);
                if (level == LogLevel.Error) Errors.Add(line);
            });
            GameContent.Register(World);
            World.Pictures = new PictureCache(Downloader);
            // A bare place to stand in, with the two object sets the avatar's graphics switch looks for.
            World.Scenes.Register(Yard, w =>
            {
                var maps = w.CreateObject(ObjectNames.Maps);
                w.CreateObject(ObjectNames.HighDetailSet, maps.Transform);
                w.CreateObject(ObjectNames.ClassicSet, maps.Transform);
            });
            World.Scenes.LoadScene(Yard);
            Rooms = World.Rooms();
            Rooms.Transport = server.CreateTransport();
            Rooms.PlayerName = name;
            Rooms.Connect(RoomProtocol.Version);
        }

        public World World { get; }
        public RoomService Rooms { get; }
        public HttpPictureDownloader Downloader { get; }
        public List<string> Lines { get; } = new();
        public List<string> Errors { get; } = new();

        public IEnumerable<ChangeSkin> Copies => World.FindObjectsOfType<ChangeSkin>();

        public void Dispose() => Downloader.Dispose();
    }

    private static async Task StepAsync(IReadOnlyList<Client> clients, Func<bool> until, string what, int maxFrames = 900)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (until()) return;
            foreach (var c in clients) c.World.Step(1f / 60f);
            // A copy waiting for a picture: the picture, not the frame count, decides when it goes on.
            foreach (var waiting in clients.SelectMany(c => c.Copies).Select(s => s.Downloading).OfType<PictureDownload>())
                await waiting.Finished.WaitAsync(Bound);
        }
        Assert.Fail($"Gave up after {maxFrames} frames waiting for {what}.");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_remote_copy_wears_the_owners_loopback_picture_only_where_local_hosts_are_allowed(bool allowLocal)
    {
        await using var http = new LoopbackHttpServer();
        var shirt = http.Put("shirt.png", Answer.Ok(TestPictures.Png(8, 8, r: 250, g: 20, b: 230)));
        var hostPrefs = new MemoryPreferenceStore();
        hostPrefs.SetInt(PreferenceKeys.CustomSkin, ChangeSkin.CustomSkinsOn);
        hostPrefs.SetString(PreferenceKeys.BodyUrl, shirt);
        var guestPrefs = new MemoryPreferenceStore();
        guestPrefs.SetInt(PreferenceKeys.SkinsFromLocalHosts, allowLocal ? 1 : 0);
        var rooms = new InMemoryRoomServer();
        using var host = new Client(rooms, "Host", hostPrefs);
        using var guest = new Client(rooms, "Guest", guestPrefs);
        var both = new[] { host, guest };

        await StepAsync(both, () => host.Rooms.State == ConnectionState.Connected && guest.Rooms.State == ConnectionState.Connected, "both to connect");
        host.Rooms.CreateRoom("Hall");
        await StepAsync(both, () => host.Rooms.CurrentRoom is not null, "the room");
        guest.Rooms.JoinRoom("Hall");
        await StepAsync(both, () => guest.Rooms.CurrentRoom is not null, "the guest to join");
        host.Rooms.Instantiate(AvatarTemplate.Name, new Vector3(0f, 1f, 0f), Quaternion.Identity);
        guest.Rooms.Instantiate(AvatarTemplate.Name, new Vector3(3f, 1f, 0f), Quaternion.Identity);

        ChangeSkin? copy = null;
        await StepAsync(both, () => (copy = guest.Copies.FirstOrDefault(s => !s.IsMine && s.haschanged)) is not null && copy.Downloading is null && copy.bodyurl != "" && host.Copies.First(s => s.IsMine).body is not null,
            "the guest's copy of the host to finish its skin");

        Assert.Equal(shirt, copy!.bodyurl);
        var worn = copy.bodymat2.GetComponent<MeshRenderer>()!.SharedMaterials[0]!.Texture!;
        if (allowLocal)
        {
            Assert.Same(copy.body, worn);
            Assert.Equal((250, 20, 230), (worn.Pixels[0], worn.Pixels[1], worn.Pixels[2]));
            // Without a head picture the collar keeps its template: only the head's turn dresses it.
            Assert.Same(AvatarSkinTextures.Shirt, copy.headmat2.GetComponent<MeshRenderer>()!.SharedMaterials[1]!.Texture);
        }
        else
        {
            Assert.Null(copy.body);
            Assert.Same(AvatarSkinTextures.Shirt, worn);
            Assert.Single(guest.Lines, l => l.StartsWith("Skin body picture refused") && l.Contains("local hosts are not allowed"));
        }
        // The host's own copy fetched it, and the guest's did only where allowed (its refusal asked nothing).
        Assert.Equal(allowLocal ? 2 : 1, http.Requests.Count);
        Assert.Empty(host.Errors);
        Assert.Empty(guest.Errors);
    }
}
