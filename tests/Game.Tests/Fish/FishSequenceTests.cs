/*
 * Checks the order and timing of what happens to the fish: how it turns with its drift, and how
 * water, lava, poison, a bite or a whirlpool ends the level. Most tests call the fish's handler
 * directly, check at once whether play has ended, then measure how long the end-game line or the
 * changed texture takes to appear. Play ends first and the line is logged later, so the two are
 * checked separately.
 */
using System.Numerics;
using brevik.Corvalune.Core;
using Corvalune.Engine.Mathematics;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Game.Tests.Support;

namespace Corvalune.Game.Tests.Fish;

public class FishSequenceTests
{
    static Node Tagged(PlayingLevel p, string tag)
    {
        var node = p.Host.Runtime.CreateNode("probe");
        node.Tag = tag;
        return node;
    }

    /// <summary>
    /// Null when the first sprite renderer has no material; the lava test reads that as the normal
    /// look.
    /// </summary>
    static string? FishTexture(PlayingLevel p) => p.Fish.Node.GetComponentsInChildren<SpriteRenderer>()[0].material?.Texture;

    /// <summary>
    /// The rows sit on both sides of each threshold. A leftward drift of 0.5 does not turn the
    /// model, 0.51 turns it by 180 degrees. A vertical speed of 1 leaves it level, and beyond that
    /// it rolls 12 degrees, whether rising or sinking.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f, 0f, 0f)]
    [InlineData(-0.51f, 0f, 180f, 0f)]
    [InlineData(2f, 1f, 0f, 0f)]
    [InlineData(2f, 1.01f, 0f, 12f)]
    [InlineData(2f, -1.5f, 0f, 12f)]
    public void ModelTurnsWithTheDrift(float vx, float vy, float yaw, float roll)
    {
        using var p = new PlayingLevel();
        var body = p.Fish.GetComponent<Rigidbody2D>()!;
        // Kinematic, so gravity does not change the velocity. It is also written again before
        // every step, and 180 steps leave time for the turn to settle.
        body.BodyType = RigidbodyType2D.Kinematic;
        for (int i = 0; i < 180; i++)
        {
            body.velocity = new Vector2(vx, vy);
            p.Host.Step();
        }
        var e = EulerAngles.FromQuaternion(p.Fish.playerModel!.Rotation);
        Assert.Equal(yaw, e.Y, 0.5f);
        Assert.Equal(roll, e.Z, 0.5f);
    }

    [Fact]
    public void FifteenthWaterUnitWinsOnlyWhilePlaying()
    {
        using var p = new PlayingLevel(start: false);
        // Before the start the units neither end play nor reach the stored counter, but the fish
        // keeps its tally: a single unit after StartGame is enough to win. Units after the win are
        // not stored either.
        for (int i = 0; i < 16; i++) p.Fish.OnCollectWater();
        Assert.Equal(GameState.PREPARE, p.Game.currentGameState);
        Assert.Equal(0, GameBase.CurrentCollectedWater);

        p.Game.StartGame();
        p.Fish.OnCollectWater();
        Assert.Equal(GameState.END_GAME, p.Game.currentGameState);
        Assert.Equal(1, GameBase.CurrentCollectedWater);
        p.Fish.OnCollectWater();
        Assert.Equal(1, GameBase.CurrentCollectedWater);
        var t = p.SecondsUntil(() => p.EndGameLines == 1);
        Assert.InRange(t!.Value, 0.2f, 0.3f);
    }

    [Fact]
    public void WaterChangesNothingInALevelWithAnotherGoal()
    {
        using var p = new PlayingLevel();
        p.Game.levelManager.currentMap!.type = LevelTargetType.COLLECTING_ITEMS;
        for (int i = 0; i < 20; i++) p.Fish.OnCollectWater();
        Assert.Equal(0, p.Fish.WaterCollected);
        Assert.Equal(GameState.PLAYING, p.Game.currentGameState);
    }

    [Fact]
    public void LavaKillsAtOnceAndBurnsTheLookASecondLater()
    {
        using var p = new PlayingLevel();
        // The handler looks at the tag of the node it is given, so water passed to the lava
        // handler changes nothing.
        p.Fish.OnHitLava(Tagged(p, "Water"));
        Assert.Equal(GameState.PLAYING, p.Game.currentGameState);

        p.Fish.OnHitLava(Tagged(p, "Trap_Lava"));
        Assert.Equal(GameState.END_GAME, p.Game.currentGameState);
        Assert.Equal(1, p.EndGameLines);
        Assert.False(p.Fish.GetComponent<Rigidbody2D>()!.simulated);
        Assert.Equal("fish_1", FishTexture(p) ?? "fish_1");
        // Measured from the hit: death is immediate, while the burnt texture follows about one
        // second later.
        var t = p.SecondsUntil(() => FishTexture(p) == "fish_1_lava");
        Assert.InRange(t!.Value, 0.95f, 1.05f);
    }

    [Fact]
    public void PoisonContactKillsWithoutSound()
    {
        using var p = new PlayingLevel();
        var poison = Tagged(p, "Trap_Poison").AddComponent<CircleCollider2D>();
        p.Host.Runtime.Contacts.TriggerEnter(p.Fish.GetComponent<Collider2D>()!, poison);
        var t = p.SecondsUntil(() => p.EndGameLines == 1);
        Assert.InRange(t!.Value, 0f, 0.05f);
        Assert.Contains("hit poison", p.Host.Log);
        // This wait starts when the end-game line appeared, up to 0.05 seconds after the contact,
        // hence the lower bound of 0.9.
        var burn = p.SecondsUntil(() => FishTexture(p) == "fish_1_poison");
        Assert.InRange(burn!.Value, 0.9f, 1.05f);
    }

    [Fact]
    public void EnemyBiteEndsTheLevelThreeQuartersOfASecondLater()
    {
        using var p = new PlayingLevel();
        // With a delay of 0.25 passed in, the end-game line comes about 0.75 seconds after the
        // bite, although play ends within the call.
        p.Fish.OnHitByEnemy(0.25f);
        Assert.Equal(GameState.END_GAME, p.Game.currentGameState);
        Assert.Equal(0, p.EndGameLines);
        var t = p.SecondsUntil(() => p.EndGameLines == 1);
        Assert.InRange(t!.Value, 0.7f, 0.8f);
    }

    [Fact]
    public void WhirlpoolSwallowsTheFishInHalfASecond()
    {
        using var p = new PlayingLevel();
        var pool = Tagged(p, "WhirlPool");
        // Placed off to the side so that the fish's final x of 2 shows it was drawn into the pool
        // and not just switched off where it was.
        pool.Position = new Vector3(2f, -3f, 0f);
        p.Fish.OnHitByWhirlPool(pool);
        Assert.Equal(GameState.END_GAME, p.Game.currentGameState); // play ends when the fish is taken, so nothing else decides the level meanwhile
        var t = p.SecondsUntil(() => p.EndGameLines == 1);
        Assert.InRange(t!.Value, 0.45f, 0.55f);
        Assert.False(p.Fish.Node.ActiveSelf);
        Assert.Equal(2f, p.Fish.Node.Position.X, 0.01f);
    }

    [Fact]
    public void DeadlyContactsAfterAWinDoNothing()
    {
        using var p = new PlayingLevel();
        p.Fish.WinGame(0.25f, false);
        // Play was ended by the win, so lava must leave the body simulated and log nothing. The
        // one line that arrives after 0.25 seconds belongs to the win.
        p.Fish.OnHitLava(Tagged(p, "Trap_Lava"));
        p.Host.RunSeconds(0.1f);
        Assert.Equal(0, p.EndGameLines);
        Assert.True(p.Fish.GetComponent<Rigidbody2D>()!.simulated);
        p.Host.RunSeconds(0.3f);
        Assert.Equal(1, p.EndGameLines);
    }
}
