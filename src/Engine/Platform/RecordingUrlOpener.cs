namespace Corvalune.Engine.Platform;

/// <summary>The opener without a desktop: keeps each link it was asked to open, after the same check the system opener makes.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;

    public void Open(string url) => _opened.Add(UrlCheck.WebLink(url).AbsoluteUri);
}
