namespace Wobblepot.Game.Publisher;

/// <summary>
/// The publisher's services: adverts and the publisher's pages. Every call returns at once and
/// the game relies on no result.
/// </summary>
public interface IPublisherServices
{
    void ShowInterstitial();
    void OpenPrivacyPolicy();
    void OpenCustomerService();
    void OpenMoreGames();
    void HideLoadingPanel();
    void DisableLogOverlay();
}
