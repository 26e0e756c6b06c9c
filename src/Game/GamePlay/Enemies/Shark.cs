using System.Numerics;
using brevik.Corvalune.Core;

namespace brevik.Corvalune.GamePlay;

/// <summary>Bites with a visible snap; its kills count as crab kills, as saved profiles expect.</summary>
public sealed class Shark : Enemy
{
    protected override void RaiseKillCounter() => GameBase.CurrentKillingCrab += 1;

    public override void DoAttackPlayer()
    {
        Runtime.Log.Info("Shark hit fish");
        if (Game.currentPlayer is { } fish)
        {
            var p = fish.Node.Position;
            Game.fxManager.SpawnSharkBiteVfx(new Vector3(p.X, p.Y, -2f));
        }
        base.DoAttackPlayer();
    }
}
