namespace Corvalune.Engine.Platform;

/// <summary>Opens a web page in the player's browser.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/>; throws when it is not an absolute http(s) link or the system cannot open it.</summary>
    void Open(string url);
}
