/*
 * Puts enemies into a level that is already being played, feeds them contacts or direct calls, and
 * reads the result from the game state, the enemy list, the stored counters and the host's error
 * lines. Spawn and Hit each end with one host step, so a test sees the enemy after it has run a
 * frame. The same level helper also serves the sense handler and the field-of-view mesh, which
 * need only a bare node. The second class covers level loading: overlapping prepares, a reload
 * through the fade, and a skin that has no template.
 */
using brevik.Corvalune.Core;
using brevik.Corvalune.GamePlay;
using brevik.Corvalune.Utils;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Scenes;
using Corvalune.Game.Tests.Support;

namespace Corvalune.Game.Tests.Enemies;

public class EnemyTests
{
    /// <summary>
    /// The tag and trigger collider go on before the enemy component, so the enemy never exists
    /// without them. The closing step gives it a frame before a test touches it or reads
    /// currentEnemies.
    /// </summary>
    static T Spawn<T>(PlayingLevel p) where T : Enemy, new()
    {
        var node = p.Host.Runtime.CreateNode(typeof(T).Name);
        node.Tag = "Enemy";
        node.AddComponent<CircleCollider2D>().isTrigger = true;
        var e = node.AddComponent<T>();
        p.Host.Step();
        return e;
    }

    static void Hit(PlayingLevel p, Enemy enemy, string tag, int times = 1)
    {
        // Each pass makes a new node with its own collider, so 20 means twenty different touches,
        // all raised before the single step below. That is how a test asks for many hits within
        // one frame.
        for (int i = 0; i < times; i++)
        {
            var n = p.Host.Runtime.CreateNode(tag);
            n.Tag = tag;
            p.Host.Runtime.Contacts.TriggerEnter(enemy.GetComponent<Collider2D>()!, n.AddComponent<CircleCollider2D>());
        }
        p.Host.Step();
    }

    /// <summary>
    /// Twenty contacts arrive before the next step, yet the stored counter must read 1, so an enemy
    /// that is already dying has to ignore further hits. The shark row expects the crab counter:
    /// the two kinds share one key.
    /// </summary>
    [Theory]
    [InlineData("crab", "Trap_Lava", GameBase.CURRENT_KILLING_CRAB)]
    [InlineData("shark", "Bomb", GameBase.CURRENT_KILLING_CRAB)]
    [InlineData("octopus", "Trap_Lava", GameBase.CURRENT_KILLING_OCTOPUS)]
    public void DiesOnceAndRaisesItsKindsCounterOnce(string kind, string by, string counter)
    {
        using var p = new PlayingLevel();
        Enemy e = kind switch { "crab" => Spawn<Crab>(p), "shark" => Spawn<Shark>(p), _ => Spawn<Octopus>(p) };
        Hit(p, e, by, 20);
        Assert.Equal(EnemyState.DEATH, e.State);
        Assert.Equal(1, GameBase.Store.GetInt(counter, 0));
        Assert.Empty(p.Game.currentEnemies);
    }

    [Fact]
    public void TheDyingEnemyLeavesTheListAndTheLastOneWinsOnlyWhilePlaying()
    {
        using var p = new PlayingLevel();
        // The goal is switched on the loaded map, because the death of the last listed enemy wins
        // only under this goal. With two enemies spawned, the first death leaves one listed and
        // play continues.
        p.Game.levelManager.currentMap!.type = LevelTargetType.KILLING_ALL_ENEMIES;
        var a = Spawn<Crab>(p);
        var b = Spawn<Octopus>(p);
        Hit(p, a, "Trap_Lava");
        Assert.Equal([b], p.Game.currentEnemies);
        Assert.Equal(GameState.PLAYING, p.Game.currentGameState);
        // Called directly, with no step afterwards: play must end inside OnDeath itself, while the
        // win screen may take up to the 3.5 seconds run below.
        b.OnDeath();
        Assert.Equal(GameState.END_GAME, p.Game.currentGameState);
        p.Host.RunSeconds(3.5f);
        Assert.True(p.Game.uiManager.popupEndgameWin.Node.ActiveSelf);
    }

    [Fact]
    public void AnEnemyOfAReplacedLevelChangesNothingAndADeadOneNeverBites()
    {
        using var p = new PlayingLevel();
        p.Game.levelManager.currentMap!.type = LevelTargetType.KILLING_ALL_ENEMIES;
        var stale = Spawn<Crab>(p);
        var live = Spawn<Crab>(p);
        p.Game.currentEnemies.Remove(stale); // as after a prepare cleared the list
        // With the stale crab off the list, its death must neither remove the live one nor count
        // as the last kill, which would end play under this goal.
        stale.OnDeath();
        Assert.Equal([live], p.Game.currentEnemies);
        Assert.Equal(GameState.PLAYING, p.Game.currentGameState);
        // The stale crab is dead by now, so its bite is ignored. The same call on the live crab
        // ends play, which shows that the enemy's own state decides.
        stale.OnAttackPlayer();
        Assert.Equal(GameState.PLAYING, p.Game.currentGameState);
        live.OnAttackPlayer();
        Assert.Equal(GameState.END_GAME, p.Game.currentGameState);
        p.Host.RunSeconds(3.5f);
        Assert.True(p.Game.uiManager.popupEndgamLose.Node.ActiveSelf);
    }

    [Theory]
    [InlineData(30f, false)]
    [InlineData(-30f, false)]
    [InlineData(50f, true)]
    [InlineData(-50f, true)]
    public void AnEnemyLeaningPast45DegreesStopsSpinning(float lean, bool stopped)
    {
        using var p = new PlayingLevel();
        var node = p.Host.Runtime.CreateNode("Crab");
        var body = node.AddComponent<Rigidbody2D>();
        // Without gravity, and with nothing else touching the body, the lean set below is what can
        // stop the spin.
        body.gravityScale = 0f;
        node.AddComponent<CircleCollider2D>();
        var e = node.AddComponent<Crab>();
        p.Host.Step();
        e.Node.Rotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, lean * MathF.PI / 180f);
        // A spin this small hardly changes the lean in one step but is still not zero, so the
        // exact comparison below tells a stopped body from one left alone. At 30 degrees it must
        // survive, at 50 it must be exactly 0.
        body.angularVelocity = 0.01f;
        p.Host.Step();
        Assert.Equal(stopped, body.angularVelocity == 0f);
    }

    [Theory]
    [InlineData("Trap_Lava", 1)]
    [InlineData("Trap_Poison", 1)]
    [InlineData("Brick", 1)]
    [InlineData("Player", 0)]
    [InlineData("Untagged", 0)]
    public void ThePhysicsHandlerRunsItsCallsForLavaPoisonAndBricks(string tag, int calls)
    {
        // The handler's node carries no tag of its own; the tag of the other collider decides
        // whether the listener runs. One contact gives one call for lava, poison and bricks, and
        // none for the player or an untagged node.
        using var p = new PlayingLevel();
        var node = p.Host.Runtime.CreateNode("Senses");
        node.AddComponent<CircleCollider2D>().isTrigger = true;
        var handler = node.AddComponent<EnemyPhysicsHandler>();
        int ran = 0;
        handler.myEvent.AddListener(() => ran++);
        p.Host.Step();
        var other = p.Host.Runtime.CreateNode(tag);
        other.Tag = tag;
        p.Host.Runtime.Contacts.TriggerEnter(node.GetComponent<Collider2D>()!, other.AddComponent<CircleCollider2D>());
        p.Host.Step();
        Assert.Equal(calls, ran);
    }

    [Fact]
    public void AFailingHandlerCallIsOneErrorAndTheGameGoesOn()
    {
        using var p = new PlayingLevel();
        var handler = p.Host.Runtime.CreateNode("Senses").AddComponent<EnemyPhysicsHandler>();
        handler.myEvent.AddListener(() => throw new InvalidOperationException("boom"));
        // The exception must be caught inside ExeCallback and become one error line ending in its
        // message; if it escaped, the test would fail on this call.
        handler.ExeCallback();
        var error = Assert.Single(p.Host.Errors);
        Assert.EndsWith("boom", error);
        p.Host.Step();
        Assert.Equal(GameState.PLAYING, p.Game.currentGameState);
    }

    [Fact]
    public void FieldOfViewDrawsItsPolygonAsATriangleFan()
    {
        using var p = new PlayingLevel();
        var node = p.Host.Runtime.CreateNode("view");
        var shape = node.AddComponent<PolygonCollider2D>();
        shape.isTrigger = true;
        // Four corners make two triangles that share corner 0: (0, 1, 2) and (0, 2, 3). A fan over
        // n corners has n - 2 triangles, and the vertices keep the polygon's order.
        shape.points = [new(0, 0), new(2, 1), new(2.5f, 0), new(2, -1)];
        var fov = node.AddComponent<FieldOfView>();
        fov.viewMeshFilter = node.AddComponent<Corvalune.Engine.Rendering.MeshRenderer>();
        p.Host.Step(2);
        var mesh = fov.viewMeshFilter.mesh!;
        Assert.Equal(shape.points, mesh.Vertices);
        Assert.Equal([0, 1, 2, 0, 2, 3], mesh.Triangles);
    }

    [Fact]
    public void FieldOfViewWithoutAPolygonIsSwitchedOffWithOneError()
    {
        using var p = new PlayingLevel();
        var fov = p.Host.Runtime.CreateNode("view").AddComponent<FieldOfView>();
        // Ten frames, not one: the component has to switch itself off at the first failure, or the
        // error would come back with later frames.
        p.Host.Step(10);
        Assert.False(fov.Enabled);
        Assert.Single(p.Host.Errors);
    }
}

/// <summary>
/// Checks what remains once level loads have settled: how many levels and fish are active, how many
/// starts were reported, and which skin is shown.
/// </summary>
public class LevelLoadTests
{
    [Fact]
    public void TwoPreparesCloseTogetherLeaveOneLevelAndOneFish()
    {
        using var p = new PlayingLevel(start: false);
        // From inside a frame, as the game's own callers do, so the loads resume on the game's loop.
        Corvalune.Engine.Tweening.TweenRunner.Of(p.Host.Runtime).Delay(0f, () =>
        {
            p.Game.PrepareGame();
            p.Game.PrepareGame();
        });
        p.Host.RunSeconds(1f);
        var scene = p.Game.Node.Scene!;
        // Only active nodes are counted, so a switched-off leftover of the first load would pass,
        // but two live levels or two fish would not.
        Assert.Single(scene.AllNodes(), n => n.ActiveInHierarchy && n.GetComponent<Level>() != null);
        Assert.Single(scene.AllNodes(), n => n.ActiveInHierarchy && n.GetComponent<PlayerController>() != null);
        Assert.Same(p.Game.currentPlayer, p.Game.levelManager.currentPlayer);
    }

    [Fact]
    public void AFadeReloadReportsOneStartForTheNewLevel()
    {
        using var g = new UI.UiGame().Playing();
        // Playing() may already have reported a start, so the test compares counts before and
        // after the reload instead of expecting a total of 1.
        int before = g.EventNames.Count(n => n == "level_started");
        GameBase.CurrentLevel = 2;
        Fading.Instance.FadingIn();
        g.Host.RunSeconds(3f);
        Assert.Equal("Level_2", g.Game.MapName);
        Assert.Equal(GameState.PLAYING, g.Game.currentGameState);
        Assert.Equal(1, g.EventNames.Count(n => n == "level_started") - before);
    }

    [Fact]
    public void ASkinWithoutATemplatePlaysSkinOneWithOneError()
    {
        using var g = new TestGame();
        // Set before the host runs its first frames here, so the first fish is already loaded with
        // the unknown skin. The fallback shows Player_1 but leaves the stored choice at 99.
        GameBase.SelectingSkin = 99;
        var h = g.Host;
        Assert.True(h.RunUntil(() => h.Game?.currentPlayer is { } f && f.Node.ActiveSelf && f.Node.Name.StartsWith("Player_1", StringComparison.Ordinal), 5f));
        Assert.Single(h.Errors, e => e.StartsWith("Skin 99 has no fish template", StringComparison.Ordinal));
        Assert.Equal(99, GameBase.SelectingSkin);
    }
}
