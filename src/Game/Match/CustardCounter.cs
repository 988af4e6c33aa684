using System.Collections;
using Wobblepot.Game.Focus;
using Wobblepot.Game.Frontend;
using Wobblepot.Game.Settings;
using Wobblepot.Game.Texts;
using Wobblepot.Platform.Core;
using Wobblepot.Platform.Input;
using Wobblepot.Platform.RetainedUi;
using Wobblepot.Platform.Routines;

namespace Wobblepot.Game.Match;

/// <summary>
/// The custard counter on the object "CustardsRemaining": after a pickup, or when the player
/// presses C, it shows for a while how many custards are left, recounting every frame.
/// </summary>
public sealed class CustardCounter : Component
{
    /// <summary>Seconds a display lasts; requests during it refresh the number, not the time.</summary>
    public const float ShowSeconds = 2f;

    /// <summary>The key that asks for the counter unless the player bound another.</summary>
    public const Key ShowKey = Key.C;


    /// <summary>A show request, from a pickup or the C key; cleared when a display ends.</summary>
    public bool showcounter;
    /// <summary>Active custards, recounted every frame while a request stands.</summary>
    public int remainingamount;
    /// <summary>True while a display runs.</summary>
    public bool isshowing;
    /// <summary>Scene data: the counter text.</summary>
    public UiText W_ShowText = null!;

    /// <summary>The counter for <paramref name="remaining"/> custards in the language of <paramref name="texts"/>.</summary>
    public static string CounterText(int remaining, TextTable texts) => texts.Format(TextKeys.Match.Counter, remaining);

    protected override void Update()
    {
        if (showcounter)
        {
            remainingamount = World.CountActiveWithTag(GameTags.Custard);
            W_ShowText.Text = CounterText(remainingamount, GameTexts.For(World.Prefs));
            if (!isshowing) StartCoroutine(ShowNow());
        }
        // Seen from the next frame on; a key typed into the chat, or pressed at the pause overlay, is not the match's.
        if ((World.Input.GetKeyDown(KeyBindings.Get(World.Prefs, BoundAction.CustardsLeft)) || PadBindings.Down(World.Input, World.Prefs, BoundAction.CustardsLeft))
            && FocusStack.Of(World).SceneHasKeys) showcounter = true;
    }

    public IEnumerator ShowNow()
    {
        isshowing = true;
        ShownText.Show(W_ShowText);
        yield return new WaitForSeconds(ShowSeconds);
        ShownText.Hide(W_ShowText);
        showcounter = false;
        isshowing = false;
    }
}
