namespace Wobblepot.Game.Publisher;

/// <summary>Publisher services that only note what was asked (headless runs and tests).</summary>
public sealed class RecordingPublisherServices : IPublisherServices
{
    public List<string> Calls { get; } = new();
    public int InterstitialCount => Calls.Count(c => c == nameof(ShowInterstitial));

    public void ShowInterstitial() => Calls.Add(nameof(ShowInterstitial));
    public void OpenPrivacyPolicy() => Calls.Add(nameof(OpenPrivacyPolicy));
    public void OpenCustomerService() => Calls.Add(nameof(OpenCustomerService));
    public void OpenMoreGames() => Calls.Add(nameof(OpenMoreGames));
    public void HideLoadingPanel() => Calls.Add(nameof(HideLoadingPanel));
    public void DisableLogOverlay() => Calls.Add(nameof(DisableLogOverlay));
}
