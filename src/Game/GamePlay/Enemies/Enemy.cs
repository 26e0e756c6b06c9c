using brevik.Corvalune.Core;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Mathematics;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;

namespace brevik.Corvalune.GamePlay;

/// <summary>
/// A shark, octopus or crab: a body that falls and floats with the level, bites the fish that enters
/// its trigger areas, and dies in lava, in a bomb blast or in a whirlpool. Dying reports to the goal.
/// </summary>
public abstract class Enemy : Component
{
    /// <summary>The look of an enemy killed by lava or a bomb.</summary>
    public Material? deadByLavaMath;

    Rigidbody2D? _body;

    Collider2D? _shape;

    Animator? _animator;

    EnemyState _enemyState = EnemyState.LIVING;

    public EnemyState State => _enemyState;

    protected static GameManager Game => GameManager.Instance;

    /// <summary>The profile counter a death by lava or bomb raises.</summary>
    protected abstract void RaiseKillCounter();

    protected override void Start()
    {
        _body = GetComponent<Rigidbody2D>();
        _shape = GetComponent<Collider2D>();
        _animator = Node.GetComponentInChildren<Animator>(includeInactive: true);
        Game.currentEnemies.Add(this);
    }

    /// <summary>Once the enemy leans past 45° its spin stops; it is not turned back.</summary>
    protected override void LateUpdate()
    {
        if (_body == null) return;
        float tilt = EulerAngles.FromQuaternion(Node.Rotation).Z;
        tilt = (tilt + 540f) % 360f - 180f;
        if (MathF.Abs(tilt) > 45f) _body.angularVelocity = 0f;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var node = other.Node;
        if (node.CompareTag("Player")) OnAttackPlayer();
        else if (node.CompareTag("Trap_Lava") || node.CompareTag("Bomb")) OnKilled();
    }

    /// <summary>Lava or a blast: dies once, raises the kind's counter once, wears the dead look.</summary>
    void OnKilled()
    {
        if (_enemyState != EnemyState.LIVING) return;
        OnDeath();
        RaiseKillCounter();
        if (deadByLavaMath == null) return;
        foreach (var r in Node.GetComponentsInChildren<Renderer>()) r.material = deadByLavaMath;
    }

    public virtual void OnAttackPlayer()
    {
        if (_enemyState == EnemyState.DEATH || Game.currentGameState != GameState.PLAYING) return;
        DoAttackPlayer();
    }

    public virtual void DoAttackPlayer()
    {
        if (_shape != null) _shape.Enabled = false;
        if (Game.currentGameState != GameState.PLAYING) return;
        Game.soundManager.PlayFxSound(SoundType.ENEMY_ATTACK);
        Runtime.Log.Info("HIT");
        Trigger("hit");
        Game.currentPlayer?.OnHitByEnemy(0.25f);
    }

    /// <summary>
    /// Dies once. Only an enemy still listed for the level in play counts: it leaves the list and
    /// the goal hears of it; one left over from a replaced level just dies.
    /// </summary>
    public void OnDeath()
    {
        if (_enemyState == EnemyState.DEATH) return;
        bool listed = Game.currentEnemies.Remove(this);
        _enemyState = EnemyState.DEATH;
        Trigger("die");
        if (listed) LevelGoals.Current.OnEnemyDied(this);
    }

    public void OnEndGame(EndGameType type)
    {
        if (_enemyState == EnemyState.DEATH) return;
        Trigger(type == EndGameType.WIN ? "lose" : "win");
    }

    protected void Trigger(string name) => _animator?.SetTrigger(name);
}
