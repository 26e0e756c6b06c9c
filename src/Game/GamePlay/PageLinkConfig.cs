using Corvalune.Engine.Content;
using Corvalune.Engine.Platform;

namespace brevik.Corvalune.GamePlay;

/// <summary>Where the settings' rate button sends the player (content/Config/PageLink.json): a setting, never code.</summary>
public sealed class PageLinkConfig
{
    public const string Key = "Config/PageLink";

    /// <summary>The game's own page; only absolute http and https links are opened.</summary>
    public string rateUrl = "";

    public void Validate(string file)
    {
        try
        {
            UrlCheck.WebLink(rateUrl);
        }
        catch (ArgumentException ex)
        {
            throw new ContentException(file, nameof(rateUrl), ex.Message);
        }
    }
}
