/*
 * Runs the fish through a level, from drifting in the water to the win or lose sequence that
 * closes it. Trigger contacts, enemies, hazards and goals call in, and the shared game state
 * decides whether a report still counts: PLAYING lets it through, END_GAME blocks it. WinGame,
 * OnLoseGame and OnHitByWhirlPool do not check the state themselves, so callers must settle the
 * outcome first, usually through LevelGoal.TryDecide. Timed steps run on the tween runner after
 * the calling method has returned.
 */
using System.Numerics;
using brevik.Corvalune.Core;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Mathematics;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Tweening;

namespace brevik.Corvalune.GamePlay;

/// <summary>
/// The fish the player saves: turns its model with its drift, counts the water that reaches it, and
/// carries out every win and lose sequence, each ending in one call of <see cref="GameManager.EndGame"/>.
/// </summary>
public sealed class PlayerController : Component
{
    public Node? simulatedTarget;

    public Node? playerModel;

    /// <summary>Element 0's y is the heading drifting right or at rest, element 1's drifting left.</summary>
    public Vector3[] fixedRotateArr = [new(0, 0, 0), new(0, 180, 0)];

    /// <summary>Element 0's x and z tilt the model while it moves fast vertically.</summary>
    public Vector3[] fixedVerticalRotateArr = [Vector3.Zero];

    public Vector3 endGameRotate;

    /// <summary>Fraction of the remaining turn done per second.</summary>
    public float rotatedSpeed = 5f;

    public Material? normalMat;

    public Material? deadByPoisonMat;

    public Material? deadByLavaMath;

    Rigidbody2D? _body;

    Animator? _animator;

    /// <summary>
    /// Rises only under a goal that counts water; nothing in this class resets it.
    /// </summary>
    int _waterCollected;

    public int WaterCollected => _waterCollected;

    static GameManager Game => GameManager.Instance;

    protected override void Start()
    {
        _body = GetComponent<Rigidbody2D>();
        _animator = Node.GetComponentInChildren<Animator>(includeInactive: true);
    }

    protected override void LateUpdate()
    {
        // Turning stops as soon as play ends, which lets the poses set by the end sequences stand
        // instead of being overwritten on the next frame.
        if (Game.currentGameState != GameState.PLAYING || _body == null || playerModel == null) return;
        var v = _body.velocity;
        // The threshold sits below zero so that a slight leftward drift does not flip the model:
        // -0.3 still faces right, -0.6 faces left.
        float yaw = v.X >= -0.5f ? fixedRotateArr[0].Y : fixedRotateArr[1].Y;
        float pitch = 0f, roll = 0f;
        if (MathF.Abs(v.Y) > 1f)
        {
            pitch = fixedVerticalRotateArr[0].X;
            roll = fixedVerticalRotateArr[0].Z;
        }
        var target = EulerAngles.ToQuaternion(pitch, yaw, roll);
        // Capped at 1 so a long frame lands on the target rather than past it: at speed 5, a 0.02
        // s frame turns a tenth of the remaining way, and a 0.5 s frame would give 2.5 without the
        // cap.
        float t = MathF.Min(1f, rotatedSpeed * Runtime.Clock.DeltaTime);
        playerModel.Rotation = Quaternion.Slerp(playerModel.Rotation, target, t);
    }

    public void OnStartGame() => simulatedTarget = Game.levelManager.simulatedTarget;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.Node.CompareTag("Trap_Poison"))
        {
            if (Game.currentGameState != GameState.PLAYING) return;
            Runtime.Log.Info("hit poison");
            StopBody();
            Trigger("die_by_source");
            Later(1f, () => OnChangeMat(MaterialType.DEATH_BY_POISON));
            Game.EndGame(EndGameType.LOSE, 2f);
        }
        else if (other.Node.CompareTag("Bomb"))
        {
            if (Game.currentGameState != GameState.PLAYING) return;
            // Bomb's own trigger ignores the Player tag, so the fish sets the bomb off from here.
            // The search climbs the parents because the touched node may sit below the Bomb
            // component; with none found the level is still lost.
            other.Node.GetComponentInParent<Bomb>(includeInactive: true)?.OnExecuteExplore();
            Runtime.Log.Info("hit bomb");
            Trigger("die");
            Game.EndGame(EndGameType.LOSE, 2f);
        }
    }

    public void OnHitLava(Node other)
    {
        if (!other.CompareTag("Trap_Lava") || Game.currentGameState != GameState.PLAYING) return;
        Game.soundManager.PlayFxSound(SoundType.HIT_BY_LAVA);
        StopBody();
        Trigger("die_by_source");
        Later(1f, () => OnChangeMat(MaterialType.DEATH_BY_LAVA));
        Game.EndGame(EndGameType.LOSE, 2f);
    }

    /// <summary>
    /// Passes the running total, not a single unit, to the goal. Units count even outside play, but
    /// the goal can win only while playing; with a target of 15, the fifteenth unit wins if play is
    /// on.
    /// </summary>
    public void OnCollectWater()
    {
        var goal = LevelGoals.Current;
        if (!goal.CountsWater) return;
        _waterCollected++;
        goal.OnWaterCollected(this, _waterCollected);
    }

    /// <summary>Reports a pick-up to the level's goal (the item has already done its own part).</summary>
    public void OnCollectItem(CollectableItem item) => LevelGoals.Current.OnItemCollected(this, item);

    /// <summary>
    /// The chest sequence, once the goal has ended play: the victory pose 1 s later, the chest screen
    /// 2 s after that; its closing ends the level as a win.
    /// </summary>
    public void OnChestCollected()
    {
        Game.currentGameState = GameState.END_GAME;
        TweenRunner.Of(Runtime).Sequence()
            .AppendInterval(1f)
            .AppendCallback(VictoryPose)
            .AppendInterval(2f)
            .AppendCallback(() => Game.uiManager.popupChest.Show(() => Game.EndGame(EndGameType.WIN, 0f)));
    }

    public void OnHitByEnemy(float delayTime)
    {
        if (Game.currentGameState != GameState.PLAYING) return;
        Game.soundManager.PlayFxSound(SoundType.HIT_BY_ENEMY);
        // Ends play before the delayed sequence starts, so a second bite during the delay stops at
        // the check above and cannot start another sequence.
        Game.currentGameState = GameState.END_GAME;
        OnLoseGame(delayTime);
    }

    /// <summary>Sucked in and lost: play ends at once, so no water or lava decides the level meanwhile.</summary>
    public void OnHitByWhirlPool(Node whirlPool)
    {
        Game.currentGameState = GameState.END_GAME;
        // The body and the shape are switched off before the tweens, so physics does not pull
        // against the move and the shrinking fish touches no further triggers.
        StopBody();
        var shape = GetComponent<Collider2D>();
        if (shape != null) shape.Enabled = false;
        SetModelFacingBack();
        var p = whirlPool.Position;
        Node.TweenPosition(new Vector3(p.X, p.Y, Node.Position.Z), 0.5f);
        Node.TweenScale(0.25f, 0.5f).SetEase(Ease.InBack).OnComplete(() =>
        {
            Node.SetActive(false);
            Game.EndGame(EndGameType.LOSE, 0.75f);
        });
    }

    public void WinGame(float delayTime, bool isGoingToSea)
    {
        Game.currentGameState = GameState.END_GAME;
        Later(delayTime, () => OnWinGame(isGoingToSea));
    }

    /// <summary>
    /// Plays the pose, then takes one of two endings. Without a sea target, or when the caller did
    /// not ask for the swim, the fish rises 0.25 units on the spot.
    /// </summary>
    public void OnWinGame(bool isGoingToSea)
    {
        VictoryPose();
        var sea = Game.levelManager.toTheSeaPos;
        if (!isGoingToSea || sea == null)
        {
            Node.TweenPositionY(Node.Position.Y + 0.25f, 1f);
            Game.EndGame(EndGameType.WIN, 2f);
            return;
        }
        TweenRunner.Of(Runtime).Sequence()
            .AppendInterval(1.5f)
            .AppendCallback(() =>
            {
                // Faces the swim direction: a fish at x 5 with the sea target at x 2 takes the
                // leftward heading.
                float yaw = Node.Position.X > sea.Position.X ? fixedRotateArr[1].Y : fixedRotateArr[0].Y;
                if (playerModel != null) playerModel.Rotation = EulerAngles.ToQuaternion(0f, yaw, 0f);
                Trigger("idle");
                // The swim lasts 1.5 s but EndGame is called 0.5 s after it starts, so the fish is
                // still moving then.
                Node.TweenPosition(sea.Position, 1.5f);
            })
            .AppendInterval(0.5f)
            .AppendCallback(() => Game.EndGame(EndGameType.WIN, 2f));
    }

    /// <summary>
    /// With a delay of 0.25, the death animation triggers at 0.25 s and EndGame is called at 0.75
    /// s.
    /// </summary>
    public void OnLoseGame(float delayTime)
    {
        TweenRunner.Of(Runtime).Sequence()
            .AppendInterval(delayTime)
            .AppendCallback(() => Trigger("die"))
            .AppendInterval(0.5f)
            .AppendCallback(() => Game.EndGame(EndGameType.LOSE, 2f));
    }

    public void OnChangeMat(MaterialType type)
    {
        var mat = type switch
        {
            MaterialType.DEATH_BY_POISON => deadByPoisonMat,
            MaterialType.DEATH_BY_LAVA => deadByLavaMath,
            _ => normalMat,
        };
        // An unassigned material leaves the fish's present look in place.
        if (mat == null) return;
        foreach (var r in Node.GetComponentsInChildren<Renderer>()) r.material = mat;
    }

    void VictoryPose()
    {
        StopBody();
        SetModelFacingBack();
        Trigger("victory");
        Game.soundManager.PlayFxSound(SoundType.COMPLETE_LEVEL);
    }

    void SetModelFacingBack()
    {
        if (playerModel != null) playerModel.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
    }

    /// <summary>
    /// Takes the fish out of the physics simulation so that tweens alone move it; nothing in this
    /// class turns it back on.
    /// </summary>
    void StopBody()
    {
        if (_body != null) _body.simulated = false;
    }

    void Trigger(string name) => _animator?.SetTrigger(name);

    void Later(float seconds, Action action) => TweenRunner.Of(Runtime).Sequence().AppendInterval(seconds).AppendCallback(action);
}
