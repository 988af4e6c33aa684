namespace Wobblepot.Game.Publisher;

/// <summary>
/// Publisher services that only note what was asked (headless runs and tests). A headless game may
/// run for days, so only the latest calls are kept; the interstitials are counted apart.
/// </summary>
public sealed class RecordingPublisherServices : IPublisherServices
{
    /// <summary>How many of the latest calls are kept.</summary>
    public const int KeptCalls = 256;

    public List<string> Calls { get; } = new();
    public int InterstitialCount { get; private set; }

    public void ShowInterstitial()
    {
        InterstitialCount++;
        Note(nameof(ShowInterstitial));
    }

    public void OpenPrivacyPolicy() => Note(nameof(OpenPrivacyPolicy));
    public void OpenCustomerService() => Note(nameof(OpenCustomerService));
    public void OpenMoreGames() => Note(nameof(OpenMoreGames));
    public void HideLoadingPanel() => Note(nameof(HideLoadingPanel));
    public void DisableLogOverlay() => Note(nameof(DisableLogOverlay));

    private void Note(string call)
    {
        if (Calls.Count == KeptCalls) Calls.RemoveAt(0);
        Calls.Add(call);
    }
}
