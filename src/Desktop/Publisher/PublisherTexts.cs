/*
 * Holds the wording as constants and pure functions of a language flag: true picks Spanish, false
 * Chinese, with no third choice or fallback. PublisherOverlay asks for the strings again on every
 * frame it draws, so a language change shows on the next one.
 */
namespace Wobblepot.Desktop.Publisher;

/// <summary>What the house card and the publisher's pages say, in the game's two text sets.</summary>
public static class PublisherTexts
{
    /// <summary>
    /// The same in both languages. The card measures this text to centre it and to spread the
    /// drips, so a longer name shifts both.
    /// </summary>
    public const string GameName = "WOBBLEPOT";

    /// <summary>
    /// Title is drawn on one heading area and Body in another below it; blank lines in Body
    /// separate its paragraphs.
    /// </summary>
    public sealed record Page(string Title, string Body);

    public static string Tagline(bool spanish) => spanish
        ? "La niebla no está vacía. Recoge los wobblepots antes de que él te encuentre."
        : "雾里不只有你一个。在它找到你之前，把奶昔都找回来。";

    /// <summary>
    /// Names a click or a key as the way on, so it must change together with the input that
    /// dismisses the card.
    /// </summary>
    public static string DismissHint(bool spanish) => spanish
        ? "Haz clic o pulsa una tecla para continuar"
        : "点击或按任意键继续";

    public static string Close(bool spanish) => spanish ? "Cerrar" : "关闭";

    public static string Loading(bool spanish) => spanish ? "Cargando…" : "载入中…";

    /// <summary>
    /// Builds a new Page on each call. The last arm serves MoreGames in Spanish but also catches
    /// every pair not listed above it, so a new page needs both its language arms before it, or it
    /// would show that text. The privacy texts describe what is saved and sent, and the customer
    /// service texts name the F3 key; keep both languages in step with that behaviour.
    /// </summary>
    public static Page For(PublisherPage page, bool spanish) => (page, spanish) switch
    {
        (PublisherPage.PrivacyPolicy, false) => new Page("隐私政策",
            "Wobblepot 把你的设置（语言、尖叫音量、上次选择的地图、画面模式）保存在这台电脑上你自己的用户文件夹里。\n\n" +
            "单人游戏不会向任何地方发送任何数据。只有当你自己进入在线游戏时，游戏才会连接房间服务器，并且只发送游戏需要的内容：你输入的名字、你的位置和动作、你发送的聊天。\n\n" +
            "游戏没有广告追踪，也不收集个人信息。删除设置文件，就能清除游戏保存的一切。"),
        (PublisherPage.PrivacyPolicy, true) => new Page("Política de privacidad",
            "Wobblepot guarda tus ajustes (idioma, volumen de grito, último mapa elegido, modo gráfico) en este ordenador, en tu propia carpeta de usuario.\n\n" +
            "Jugando solo no se envía nada a ningún sitio. Solo cuando entras a jugar en línea el juego se conecta al servidor de salas, y solo envía lo que la partida necesita: el nombre que escribes, tu posición y tus movimientos, y tus mensajes de chat.\n\n" +
            "El juego no rastrea anuncios ni recoge datos personales. Borra el archivo de ajustes y desaparece todo lo guardado."),
        (PublisherPage.CustomerService, false) => new Page("联系客服",
            "遇到问题，或者有想法要告诉我们？\n\n" +
            "联系方式：在本游戏项目的问题列表里提交反馈。写明你的系统、游戏版本和发生了什么，我们会尽快回复。\n\n" +
            "按 F3 可以显示游戏日志，反馈时附上最后几行会很有帮助。"),
        (PublisherPage.CustomerService, true) => new Page("Atención al cliente",
            "¿Algo no funciona, o quieres contarnos una idea?\n\n" +
            "Contacto: abre una incidencia en la lista de incidencias del proyecto del juego. Cuéntanos tu sistema, la versión del juego y qué pasó; responderemos lo antes posible.\n\n" +
            "Pulsa F3 para ver el registro del juego; copiar sus últimas líneas nos ayuda mucho."),
        (PublisherPage.MoreGames, false) => new Page("更多游戏",
            "现在只有这一款。\n\n不过雾还很浓，农场里还有很多角落你没去过。"),
        _ => new Page("Más juegos",
            "Por ahora solo existe este.\n\nPero la niebla sigue espesa, y en la granja quedan muchos rincones por ver."),
    };
}
