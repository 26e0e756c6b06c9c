namespace brevik.Corvalune.Core;

/// <summary>Rewarded-video configuration (content/Config/Ads.json): identifiers are settings, never code.</summary>
public sealed class AdConfig
{
    public const string Key = "Config/Ads";

    public string androidRewardedId = "";

    public string iosRewardedId = "";

    public bool isTestAdUnit = true;

    public string testDeviceId = "";
}
