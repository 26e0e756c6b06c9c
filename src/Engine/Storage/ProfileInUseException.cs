namespace Corvalune.Engine.Storage;

/// <summary>Another running game holds the profile; a second one would silently overwrite its progress.</summary>
public sealed class ProfileInUseException(string path)
    : Exception($"The game is already running on this profile ({path}). Close the other window first.")
{
    public string ProfilePath { get; } = path;
}
