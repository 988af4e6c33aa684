/*
 * Fills the world for the lobby scene; GameContent registers Build under Name, next to the other
 * scenes. Build frees the cursor, puts up a backdrop, then makes one object that carries both the
 * network view and the menu, handing the menu its skin, overlay picture and map list.
 */
using Wobblepot.Content.Frontend;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Rooms;
using Wobblepot.Game.Texts;
using Wobblepot.Network;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Rendering;

namespace Wobblepot.Content.Lobby;

/// <summary>The scene "Lobby": the lobby window over a dark backdrop, the three maps with their pictures, the loading overlay.</summary>
public static class LobbyScene
{
    public const string Name = SceneNames.Lobby;
    public const string ObjectName = "ConnectMenu";

    /// <summary>
    /// Painted on the first build that reads it, then kept, so later builds share one texture.
    /// </summary>
    private static readonly Lazy<Texture> BlackScreen = new(() =>
    {
        var p = new Painting(8, 8);
        p.Fill(FrontendPalette.Void);
        return p.ToTexture("Lobby/BlackScreen");
    });

    public static void Build(World world)
    {
        FrontendScenes.FreeCursor(world);
        world.CreateObject("Backdrop").AddComponent<FrontendBackdrop>(b =>
        {
            b.picture = FrontendTextures.PrivacyBackdrop;
            b.taglineKey = TextKeys.Lobby.Tagline;
            // The band above the lobby window.
            b.bandBottomFraction = 0.5f;
            b.bandBottomOffset = -170f;
        });
        var lobby = world.CreateObject(ObjectName);
        // Added before the menu, so the view is already on the object when ConnectMenu arrives.
        lobby.AddComponent<NetworkView>();
        lobby.AddComponent<ConnectMenu>(c =>
        {
            c.guiSKin = LobbySkin.Create();
            c.blackScreen = BlackScreen.Value;
            // Names come from RoomProtocol's constants, so a renamed map stays in step here;
            // entries are added in the order day, dusk, night.
            c.allMaps.Add(new ConnectMenu.AllMaps { mapName = RoomProtocol.DayMapName, mapPreview = FrontendTextures.Day });
            c.allMaps.Add(new ConnectMenu.AllMaps { mapName = RoomProtocol.DuskMapName, mapPreview = FrontendTextures.Dusk });
            c.allMaps.Add(new ConnectMenu.AllMaps { mapName = RoomProtocol.NightMapName, mapPreview = FrontendTextures.Night });
        });
    }
}
