/*
 * Adds one to the octopus kill counter when lava or a bomb kills it.
 */
namespace brevik.Corvalune.GamePlay;

public sealed class Octopus : Enemy
{
    protected override void RaiseKillCounter() => GameBase.CurrentKillingOctopus += 1;
}
