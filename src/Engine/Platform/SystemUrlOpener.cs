using System.Diagnostics;

namespace Corvalune.Engine.Platform;

/// <summary>
/// Hands the link to the desktop's own opener as one argument of a started program (xdg-open,
/// open, or the Windows shell's URL handler), so no command line is ever parsed from it.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(string url)
    {
        var link = UrlCheck.WebLink(url).AbsoluteUri;
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }
        start.ArgumentList.Add(link);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start");
    }
}
