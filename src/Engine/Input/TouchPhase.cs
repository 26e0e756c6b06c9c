namespace Corvalune.Engine.Input;

/// <summary>Phase of a touch in the current frame; the numbers are the game's stored values.</summary>
public enum TouchPhase
{
    Began = 0,
    Moved = 1,
    Stationary = 2,
    Ended = 3,
    Canceled = 4,
}
