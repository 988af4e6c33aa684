/*
 * Looks up fixed text keys in the table the caller passes in, keeping no state, so each call reads
 * that table afresh.
 */
using Wobblepot.Game.Texts;

namespace Wobblepot.Desktop.Publisher;

/// <summary>What the house card and the publisher's pages say, from the text tables.</summary>
public static class PublisherTexts
{
    /// <summary>
    /// Holds strings already looked up, so a kept page does not follow a later change of table.
    /// </summary>
    public sealed record Page(string Title, string Body);

    public static string GameName(TextTable texts) => texts.Get(TextKeys.Brand.Name);

    public static string Tagline(TextTable texts) => texts.Get(TextKeys.Publisher.Tagline);

    public static string DismissHint(TextTable texts) => texts.Get(TextKeys.Publisher.Dismiss);

    public static string Close(TextTable texts) => texts.Get(TextKeys.Publisher.Close);

    public static string Loading(TextTable texts) => texts.Get(TextKeys.Publisher.Loading);

    /// <summary>
    /// Any value besides the two named gets the More texts instead of an exception, so a new page
    /// needs its own arm here.
    /// </summary>
    public static Page For(PublisherPage page, TextTable texts) => page switch
    {
        PublisherPage.PrivacyPolicy => new Page(texts.Get(TextKeys.Publisher.PrivacyTitle), texts.Get(TextKeys.Publisher.PrivacyBody)),
        PublisherPage.CustomerService => new Page(texts.Get(TextKeys.Publisher.ServiceTitle), texts.Get(TextKeys.Publisher.ServiceBody)),
        _ => new Page(texts.Get(TextKeys.Publisher.MoreTitle), texts.Get(TextKeys.Publisher.MoreBody)),
    };
}
