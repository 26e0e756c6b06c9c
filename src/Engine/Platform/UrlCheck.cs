namespace Corvalune.Engine.Platform;

/// <summary>Only absolute web links leave the game: a file path or a custom scheme is refused before any opener sees it.</summary>
public static class UrlCheck
{
    public static Uri WebLink(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
            throw new ArgumentException($"'{url}' is not an absolute http or https link", nameof(url));
        return uri;
    }
}
