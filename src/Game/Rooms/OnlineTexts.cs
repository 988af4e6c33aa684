using Wobblepot.Game.Frontend;
using Wobblepot.Platform.Preferences;

namespace Wobblepot.Game.Rooms;

/// <summary>
/// The texts of online play that tell the player what is going on: why a room or the server said
/// no and what to do about it, how the connection stands, what happens in the room, how to chat,
/// and the watching view of a caught player. Each is a Chinese and Spanish pair.
/// </summary>
public static class OnlineTexts
{
    // ---- What went wrong, and what to do ----

    public static string Trouble(IPreferenceStore p, RoomTroubleKind kind) => kind switch
    {
        RoomTroubleKind.RoomFull => GameLanguage.Pick(p, "房间已满（最多6人）。请进入其他房间，或创建新房间。", "La sala está llena (6 jugadores). Únete a otra sala o crea una nueva."),
        RoomTroubleKind.NoSuchRoom => GameLanguage.Pick(p, "没有这个名称的房间。请检查房间名称（大小写要一致），或从列表中选择。", "No hay ninguna sala con ese nombre. Revisa el nombre (mayúsculas incluidas) o elige una de la lista."),
        RoomTroubleKind.NameTaken => GameLanguage.Pick(p, "这个房间名称已被使用。请换一个名称再创建。", "Ya existe una sala con ese nombre. Elige otro nombre y vuelve a crearla."),
        RoomTroubleKind.RoomClosed => GameLanguage.Pick(p, "这个房间已关闭。请进入其他房间。", "Esa sala está cerrada. Únete a otra sala."),
        RoomTroubleKind.TooManyRooms => GameLanguage.Pick(p, "服务器已经没有空间创建更多房间。请稍后再试，或进入已有的房间。", "El servidor no admite más salas ahora. Inténtalo más tarde o únete a una sala."),
        RoomTroubleKind.VersionRefused => GameLanguage.Pick(p, "服务器运行的是另一个版本的游戏，拒绝了连接。请把游戏更新到与服务器相同的版本。", "El servidor usa otra versión del juego y rechazó la conexión. Actualiza el juego a la versión del servidor."),
        RoomTroubleKind.Unreachable => GameLanguage.Pick(p, "无法连接到服务器。请检查网络连接和服务器地址；大厅会自动重试。", "No se puede llegar al servidor. Revisa la red y la dirección del servidor; el lobby lo reintenta solo."),
        RoomTroubleKind.ServerShutDown => GameLanguage.Pick(p, "服务器已关闭，比赛结束了。服务器重新启动后，大厅会自动重新连接。", "El servidor se ha cerrado y la partida terminó. El lobby se volverá a conectar solo cuando el servidor vuelva."),
        RoomTroubleKind.ConnectionLost => GameLanguage.Pick(p, "与服务器的连接中断了，比赛结束了。请检查网络；大厅会自动重新连接。", "Se perdió la conexión con el servidor y la partida terminó. Revisa la red; el lobby se volverá a conectar solo."),
        RoomTroubleKind.RefusedConnection => GameLanguage.Pick(p, "服务器拒绝了连接。请稍后再试；大厅会自动重试。", "El servidor rechazó la conexión. Inténtalo más tarde; el lobby lo reintenta solo."),
        _ => GameLanguage.Pick(p, "服务器没有接受这个请求。请再试一次。", "El servidor no aceptó la petición. Inténtalo otra vez."),
    };

    // ---- How the lobby's connection stands ----

    public static string Connecting(IPreferenceStore p) => GameLanguage.Pick(p, "正在连接服务器…", "Conectando con el servidor…");
    public static string Connected(IPreferenceStore p) => GameLanguage.Pick(p, "已连接到服务器", "Conectado al servidor");
    public static string RetryingIn(IPreferenceStore p, int seconds) =>
        GameLanguage.Pick(p, $"{seconds} 秒后重新连接…", $"Reintentando en {seconds} s…");

    // ---- The lobby's room list ----

    public static string RoomHeader(IPreferenceStore p) => GameLanguage.Pick(p, "房间", "Sala");
    public static string MapHeader(IPreferenceStore p) => GameLanguage.Pick(p, "地图", "Mapa");
    public static string ModeHeader(IPreferenceStore p) => GameLanguage.Pick(p, "模式", "Modo");
    public static string PlayersHeader(IPreferenceStore p) => GameLanguage.Pick(p, "玩家", "Jugadores");
    public static string CoopMode(IPreferenceStore p) => GameLanguage.Pick(p, "合作", "Cooperativo");
    public static string VersusMode(IPreferenceStore p) => GameLanguage.Pick(p, "对抗", "Versus");
    public static string InPlay(IPreferenceStore p) => GameLanguage.Pick(p, "进行中", "En juego");
    public static string Closed(IPreferenceStore p) => GameLanguage.Pick(p, "已关闭", "Cerrada");

    // ---- What happens in the room ----

    public static string Joined(IPreferenceStore p, string who) => GameLanguage.Pick(p, $"{who} 进入了房间", $"{who} entró en la sala");
    public static string Left(IPreferenceStore p, string who) => GameLanguage.Pick(p, $"{who} 离开了房间", $"{who} salió de la sala");
    public static string Caught(IPreferenceStore p, string who) => GameLanguage.Pick(p, $"{who} 被抓住了", $"{who} ha sido atrapado");
    public static string NewMaster(IPreferenceStore p, string who) => GameLanguage.Pick(p, $"{who} 现在是房主", $"{who} es ahora quien dirige la sala");
    public static string YouAreMaster(IPreferenceStore p) => GameLanguage.Pick(p, "你现在是房主", "Ahora diriges tú la sala");

    // ---- Chat ----

    public static string ChatHint(IPreferenceStore p) => GameLanguage.Pick(p, "T / Enter: 聊天", "T / Enter: chat");

    // ---- A caught player watching ----

    public static string Watching(IPreferenceStore p, string who) =>
        GameLanguage.Pick(p, $"正在观看 {who} · 点击鼠标换人", $"Mirando a {who} · haz clic para cambiar");
    public static string NobodyToWatch(IPreferenceStore p) => GameLanguage.Pick(p, "没有还在游戏中的玩家", "No queda nadie jugando");
    public static string WatchButton(IPreferenceStore p) => GameLanguage.Pick(p, "观看", "Mirar");
}
