using Wobblepot.Game.Publisher;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.RetainedUi;

namespace Wobblepot.Game.Frontend;

/// <summary>
/// The privacy screen's panel: its first three children are the buttons continue, privacy policy
/// and customer service, in that order. Continue shows an advert and goes on to the next scene in
/// the build order (the main menu); the other two open the publisher's pages.
/// </summary>
public sealed class W_InGamePravacyBtnManager : Component
{
    /// <summary>The button on child 0.</summary>
    public UiButton Btn_NextScene = null!;
    /// <summary>The button on child 1.</summary>
    public UiButton Btn_Privacy = null!;
    /// <summary>The button on child 2.</summary>
    public UiButton Btn_KeFu = null!;

    /// <summary>The component of kind <typeparamref name="T"/> on this object's child at position <paramref name="index"/> (from 0).</summary>
    public T W_GetComponetByChildIndex<T>(int index) where T : Component =>
        Transform.GetChild(index).GameObject.GetComponent<T>()!;

    protected override void Start()
    {
        // The panel is laid out with its buttons first; nothing here checks that.
        Btn_NextScene = W_GetComponetByChildIndex<UiButton>(0);
        Btn_Privacy = W_GetComponetByChildIndex<UiButton>(1);
        Btn_KeFu = W_GetComponetByChildIndex<UiButton>(2);
        // Without a mouse the focus starts on the way on.
        Btn_NextScene.FocusRole = Platform.Gui.GuiFocusRole.MainAction;

        Btn_Privacy.OnClick.AddListener(W_ShowPrivacy);
        Btn_NextScene.OnClick.AddListener(W_LoadNextScene);
        Btn_KeFu.OnClick.AddListener(W_Server);
    }

    public void W_ShowAD() => World.Publisher().ShowInterstitial();

    /// <summary>An advert, then the scene after this one in the build order, loaded at once.</summary>
    public void W_LoadNextScene()
    {
        W_ShowAD();
        var scenes = World.Scenes;
        scenes.LoadScene((scenes.ActiveScene?.BuildIndex ?? 0) + 1);
    }

    public void W_ShowPrivacy() => World.Publisher().OpenPrivacyPolicy();

    public void W_Server() => World.Publisher().OpenCustomerService();

    /// <summary>The publisher's more-games page; nothing in the game calls it.</summary>
    public void W_MoreWonderful() => World.Publisher().OpenMoreGames();
}
