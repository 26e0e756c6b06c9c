namespace brevik.Corvalune.Editor;

/// <summary>Where a test play is: the level loading, its pools settling, the author digging, or the result shown.</summary>
public enum PlayPhase
{
    Loading,
    Settling,
    Playing,
    Ended,
}
