/*
 * Replaces the lobby's label fields in place when Awake finds the stored language preference equal
 * to 1; with any other value the field initialisers stand.
 */
namespace Wobblepot.Game.Rooms;

public sealed partial class ConnectMenu
{
    /// <summary>The Spanish set; fields without a Spanish text keep the default one.</summary>
    private void UseSpanishTexts()
    {
        mainmenu = "主菜单";
        connecting = "Conexión...";
        lobby = "Lobby";
        joinroom = "Unirse";
        noroomscreated = "No hay habitaciones creadas...";
        createroom = "Crear Sala";
        // The colon and trailing space are part of the text here, unlike in the default set.
        playername = "nombre del jugador: ";
        roomname = "nombre del jugador: ";
        custardamount = "Cantidad Wobblepots: ";
        returntolobby = "Volver al Lobby";
        play = "jugar";
        loading = "Quenvale姬用力加载中...";
        privateword = "Privado";
        privateroomName = "Nombre de Sala Privada: ";
    }
}
