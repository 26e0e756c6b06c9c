namespace Corvalune.Engine.Runtime;

/// <summary>
/// Runs at the very start of a frame, right after input is sampled and before any component runs,
/// so the UI can claim pointer presses before the world sees them.
/// </summary>
public interface IInputPhaseSystem
{
    int InputOrder { get; }

    void ProcessInput();
}
