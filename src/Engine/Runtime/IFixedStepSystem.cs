namespace Corvalune.Engine.Runtime;

/// <summary>A solver stepped once per fixed step after the components' FixedUpdate, lowest order first.</summary>
public interface IFixedStepSystem
{
    int FixedOrder { get; }

    void FixedStep(float dt);
}
