/*
 * Checks that RecordingPublisherServices caps its call log while its interstitial count runs on.
 */
using Wobblepot.Game.Publisher;

namespace Wobblepot.Game.Tests.Publisher;

public class RecordingPublisherServicesTests
{
    [Fact]
    public void A_long_run_keeps_only_the_latest_calls_and_still_counts_every_interstitial()
    {
        var publisher = new RecordingPublisherServices();
        // Each pass records two calls, so six times the cap goes in, half of it interstitials.
        for (var i = 0; i < 3 * RecordingPublisherServices.KeptCalls; i++)
        {
            publisher.ShowInterstitial();
            publisher.HideLoadingPanel();
        }
        publisher.OpenMoreGames();

        Assert.Equal(RecordingPublisherServices.KeptCalls, publisher.Calls.Count);
        Assert.Equal(3 * RecordingPublisherServices.KeptCalls, publisher.InterstitialCount);
        Assert.Equal(nameof(IPublisherServices.OpenMoreGames), publisher.Calls[^1]);
        // The newest call sits last, so the loop's final call comes just before it.
        Assert.Equal(nameof(IPublisherServices.HideLoadingPanel), publisher.Calls[^2]);
    }
}
