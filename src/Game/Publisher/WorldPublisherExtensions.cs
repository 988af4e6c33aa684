using Wobblepot.Platform.Core;

namespace Wobblepot.Game.Publisher;

public static class WorldPublisherExtensions
{
    /// <summary>
    /// The world's publisher services: the ones the host installed with <see cref="SetPublisher"/>,
    /// or, in a headless run or a test that installed none, ones that only note what was asked.
    /// </summary>
    public static IPublisherServices Publisher(this World world)
    {
        if (world.Services.Find<IPublisherServices>() is { } installed) return installed;
        var noting = new RecordingPublisherServices();
        world.Services.Set<IPublisherServices>(noting);
        return noting;
    }

    /// <summary>Installs the publisher services the game's calls go to in <paramref name="world"/>.</summary>
    public static void SetPublisher(this World world, IPublisherServices services) => world.Services.Set(services);
}
