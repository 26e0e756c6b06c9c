/*
 * Adds one to the crab kill counter, which Shark also raises, when lava or a bomb kills it.
 */
namespace brevik.Corvalune.GamePlay;

public sealed class Crab : Enemy
{
    protected override void RaiseKillCounter() => GameBase.CurrentKillingCrab += 1;
}
