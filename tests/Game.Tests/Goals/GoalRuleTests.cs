/*
 * Spawns goal objects, hazards and items into a loaded level and raises contacts between them and
 * the fish, enemies or lava. Spawn and Touch each step the host once, so a contact is handled
 * before the next line reads the state. Play ends as soon as a goal or a death is decided, while
 * screens and end-game lines follow after a delay, which is why many tests run some seconds more.
 * Repeated touches show that each object acts once. The last test checks the chest's draw without
 * a level.
 */
using brevik.Corvalune.Core;
using brevik.Corvalune.GamePlay;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Scenes;
using Corvalune.Game.Tests.Support;

namespace Corvalune.Game.Tests.Goals;

/// <summary>The goal rules and the level objects that report to them, on a real loaded level.</summary>
public class GoalRuleTests
{
    /// <summary>
    /// The trigger collider is added before the component, and the step lets the component run a
    /// frame, so it is ready for the first Touch.
    /// </summary>
    static T Spawn<T>(PlayingLevel p, string tag = "Untagged") where T : Component, new()
    {
        var node = p.Host.Runtime.CreateNode(typeof(T).Name);
        node.Tag = tag;
        node.AddComponent<CircleCollider2D>().isTrigger = true;
        var c = node.AddComponent<T>();
        p.Host.Step();
        return c;
    }

    static void Touch(PlayingLevel p, Component target, Node other)
    {
        // Reuses the other node's collider if it has one, as the fish does, and otherwise adds a
        // circle, so repeated touches by one node come from the same shape.
        var shape = other.GetComponent<Collider2D>() ?? other.AddComponent<CircleCollider2D>();
        p.Host.Runtime.Contacts.TriggerEnter(target.GetComponent<Collider2D>()!, shape);
        p.Host.Step();
    }

    static Node Tagged(PlayingLevel p, string tag)
    {
        var n = p.Host.Runtime.CreateNode(tag);
        n.Tag = tag;
        return n;
    }

    [Theory]
    [InlineData(GameState.PLAYING, true)]
    [InlineData(GameState.END_GAME, false)]
    [InlineData(GameState.PREPARE, false)]
    public void CageTankAndSeaDecideOnlyWhilePlayingAndOnce(GameState state, bool wins)
    {
        foreach (var kind in new[] { "cage", "tank", "sea" })
        {
            // Each kind gets a fresh level, since the first win would end play for the rest.
            // PREPARE leaves the level unstarted; the next line forces the state for the other
            // rows.
            using var p = new PlayingLevel(start: state != GameState.PREPARE);
            p.Game.currentGameState = state;
            Component target = kind switch { "cage" => Spawn<Cage>(p), "tank" => Spawn<Tank>(p), _ => Spawn<Sea>(p) };
            Touch(p, target, p.Fish.Node);
            // The second touch must not decide the level again: four seconds later there is one
            // end-game line while playing and none in the other states.
            Touch(p, target, p.Fish.Node);
            p.Host.RunSeconds(4f);
            Assert.Equal(wins ? 1 : 0, p.EndGameLines);
            // Only the sea has a counter checked here, and it rises only together with a win.
            Assert.Equal(wins && kind == "sea" ? 1 : 0, GameBase.CurrentBringingFishToSea);
        }
    }

    [Fact]
    public void CageEndsPlayAtOnceSoALaterLavaHitDoesNothing()
    {
        using var p = new PlayingLevel();
        Touch(p, Spawn<Cage>(p), p.Fish.Node);
        Assert.Equal(GameState.END_GAME, p.Game.currentGameState);
        // Play ended with the cage's touch, so the lava finds nothing to decide, and the win
        // screen shows although the lava came before it.
        p.Fish.OnHitLava(Tagged(p, "Trap_Lava"));
        p.Host.RunSeconds(4f);
        Assert.Equal(1, p.EndGameLines);
        Assert.True(p.Game.uiManager.popupEndgameWin.Node.ActiveSelf);
    }

    [Fact]
    public void WhirlpoolEndsPlayWhenItTakesTheFishAndIgnoresAFishlessPlayer()
    {
        using var p = new PlayingLevel();
        var pool = Spawn<WhirlPool>(p, "WhirlPool");
        // This node has the player's tag but no fish on it. The pool reports one error and play
        // continues; the tag alone is not enough.
        Touch(p, pool, Tagged(p, "Player"));
        Assert.Equal(GameState.PLAYING, p.Game.currentGameState);
        Assert.Single(p.Host.Errors);
        Touch(p, pool, p.Fish.Node);
        Assert.Equal(GameState.END_GAME, p.Game.currentGameState);
        // Water reaching a fish that has already been taken must not turn the loss into a win.
        p.Fish.OnCollectWater();
        p.Host.RunSeconds(3f);
        Assert.Equal(1, p.EndGameLines);
        Assert.True(p.Game.uiManager.popupEndgamLose.Node.ActiveSelf);
    }

    [Fact]
    public void BombExplodesOnceHoweverManyContactsReachIt()
    {
        using var p = new PlayingLevel();
        var bomb = Spawn<Bomb>(p, "Bomb");
        // All five contacts come before the step, so the bomb itself has to remember that it went
        // off.
        for (int i = 0; i < 5; i++) p.Host.Runtime.Contacts.TriggerEnter(bomb.GetComponent<Collider2D>()!, Tagged(p, "Trap_Lava").AddComponent<CircleCollider2D>());
        p.Host.Step();
        Assert.True(bomb.Exploded);
        Assert.False(bomb.Node.ActiveSelf);
        // A further direct call after the explosion is harmless, and an explosion away from the
        // fish does not end play.
        bomb.OnExecuteExplore();
        Assert.Equal(GameState.PLAYING, p.Game.currentGameState);
    }

    [Theory]
    [InlineData("fish")]
    [InlineData("lava unit")]
    public void TheFishAndLavaUnitsSetBombsOff(string by)
    {
        using var p = new PlayingLevel();
        var bomb = Spawn<Bomb>(p, "Bomb");
        var shape = bomb.GetComponent<Collider2D>()!;
        if (by == "fish")
        {
            // Here the fish is the first collider and the bomb the second, the reverse of the
            // usual Touch order, so the bomb must also go off when it is the one being entered.
            p.Host.Runtime.Contacts.TriggerEnter(p.Fish.GetComponent<Collider2D>()!, shape);
        }
        else
        {
            var unit = Tagged(p, "Trap_Lava");
            // A lava unit is recognised by its source type as well as its tag, so both are set
            // before the contact.
            unit.AddComponent<Source>().type = SourceType.LAVA;
            p.Host.Runtime.Contacts.TriggerEnter(unit.AddComponent<CircleCollider2D>(), shape);
        }
        p.Host.Step();
        Assert.True(bomb.Exploded);
        // The fish loses by setting the bomb off; a lava unit does so without ending play.
        Assert.Equal(by == "fish" ? GameState.END_GAME : GameState.PLAYING, p.Game.currentGameState);
    }

    [Theory]
    [InlineData(LevelTargetType.KILLING_ALL_ENEMIES, true)]
    [InlineData(LevelTargetType.COLLECTING_WATER, false)]
    public void AWhirlpoolSwallowsAnEnemyWithoutACounterAndMayWin(LevelTargetType goal, bool wins)
    {
        using var p = new PlayingLevel();
        p.Game.levelManager.currentMap!.type = goal;
        var pool = Spawn<WhirlPool>(p, "WhirlPool");
        var crabNode = p.Host.Runtime.CreateNode("Crab");
        crabNode.Tag = "Enemy";
        crabNode.AddComponent<CircleCollider2D>();
        var crab = crabNode.AddComponent<Crab>();
        p.Host.Step();
        Touch(p, pool, crabNode);
        // Long enough for the pool to finish: the crab is then dead and switched off. Its kill
        // counter stays 0, yet the death still counts for a level whose goal is killing all
        // enemies.
        p.Host.RunSeconds(0.6f);
        Assert.False(crabNode.ActiveSelf);
        Assert.Equal(EnemyState.DEATH, crab.State);
        Assert.Equal(0, GameBase.CurrentKillingCrab);
        Assert.Equal(wins ? GameState.END_GAME : GameState.PLAYING, p.Game.currentGameState);
    }

    [Fact]
    public void ALooseBrickFallsWhenTheSandUnderItIsDug()
    {
        using var p = new PlayingLevel(start: false);
        var content = p.Host.Runtime.Services.Get<Corvalune.Engine.Content.IAssetLoader>();
        var brick = p.Host.Runtime.Instantiate(content.LoadTemplate("Hazards/Brick"), new System.Numerics.Vector3(0f, 3.8f, 0f), System.Numerics.Quaternion.Identity);
        // The brick first settles on the sand, and its resting height, not the spawn height of
        // 3.8, is the base for the fall measured below.
        p.Host.RunSeconds(1f);
        float resting = brick.Position.Y;
        Assert.InRange(resting, 3.6f, 4f);
        var cutNode = new Node("cut") { LocalPosition = new System.Numerics.Vector3(0f, 2.4f, 0f) };
        // The diameter is set while the node is still outside the scene, so the cut has its full
        // size when the node is added below.
        cutNode.AddComponent<AwakeRectangleClipper>().diameter = 3f;
        p.Host.Runtime.Scenes.ActiveScene!.Add(cutNode);
        p.Host.RunSeconds(1.5f);
        Assert.True(brick.Position.Y < resting - 1f, $"the brick stayed at {brick.Position.Y}");
    }

    [Theory]
    [InlineData(ItemType.NORMAL, "")]
    [InlineData(ItemType.CHEST, GameBase.CURRENT_COLLECTED_CHEST)]
    [InlineData(ItemType.CROWN, GameBase.CURRENT_COLLECTED_CROWN)]
    [InlineData(ItemType.STAR, GameBase.CURRENT_COLLECTED_STAR)]
    [InlineData(ItemType.SEASHELL, GameBase.CURRENT_COLLECTED_SEASHELL)]
    [InlineData(ItemType.KEY, GameBase.CURRENT_COLLECTED_KEY)]
    [InlineData(ItemType.PEARL, GameBase.CURRENT_COLLECTED_PEARN)]
    [InlineData(ItemType.CONCH, GameBase.CURRENT_COLLECTED_CONCH)]
    public void EachItemRaisesItsOwnCounterOnceAndChangesNoWaterGoal(ItemType type, string key)
    {
        using var p = new PlayingLevel();
        var item = Spawn<CollectableItem>(p, "Collectable-Item");
        item.type = type;
        Touch(p, item, p.Fish.Node);
        // The second touch finds the item already used, so the counter stays at 1. The item
        // disappears within 1.2 seconds and play continues, as collecting items is not this
        // level's goal.
        Touch(p, item, p.Fish.Node);
        if (key != "") Assert.Equal(1, GameBase.Store.GetInt(key, 0));
        p.Host.RunSeconds(1.2f);
        Assert.False(item.Node.ActiveSelf);
        Assert.Equal(GameState.PLAYING, p.Game.currentGameState);
    }

    [Theory]
    [InlineData(false, "popupEndgamLose")]
    [InlineData(true, "popupEndgameWin")]
    public void LavaOnAnItemLosesAnyGoalUnlessTheLevelIsAlreadyWon(bool wonFirst, string screen)
    {
        using var p = new PlayingLevel();
        p.Game.levelManager.currentMap!.type = LevelTargetType.BRINGING_FISH_TO_SEA;
        var item = Spawn<CollectableItem>(p, "Collectable-Item");
        // The win is decided first, although its screen is still to come, so the lava that follows
        // must not change it.
        if (wonFirst) p.Fish.WinGame(0.25f, false);
        Touch(p, item, Tagged(p, "Trap_Lava"));
        p.Host.RunSeconds(3.5f);
        Assert.Equal(1, p.EndGameLines);
        var ui = p.Game.uiManager;
        Assert.True((screen == "popupEndgameWin" ? ui.popupEndgameWin : ui.popupEndgamLose).Node.ActiveSelf);
        // Lava switches the item's collider off only if the level was still open: true equals true
        // for the loss, false equals false after a win.
        Assert.Equal(!wonFirst, item.GetComponent<Collider2D>()!.Enabled == false);
    }

    [Fact]
    public void SecondOfTwoItemsWinsAndPickUpsOutsidePlayDecideNothing()
    {
        using var p = new PlayingLevel(start: false);
        p.Game.levelManager.currentMap!.type = LevelTargetType.COLLECTING_ITEMS;
        var a = Spawn<CollectableItem>(p);
        var b = Spawn<CollectableItem>(p);
        Touch(p, a, p.Fish.Node);
        Assert.Equal(GameState.PREPARE, p.Game.currentGameState);
        // A pickup before the start leaves both items on the list, although the item itself is
        // used up.
        Assert.Equal(2, p.Game.currentItems.Count);
        p.Game.StartGame();
        var c = Spawn<CollectableItem>(p);
        Touch(p, b, p.Fish.Node);
        Assert.Equal(GameState.PLAYING, p.Game.currentGameState);
        Touch(p, c, p.Fish.Node);
        Touch(p, a, p.Fish.Node); // already used
        Assert.Equal(GameState.PLAYING, p.Game.currentGameState);
        // b and c have been taken off the list, but a was spent before the start and stays on it.
        // One item therefore remains, and play does not end.
        Assert.Single(p.Game.currentItems);
    }

    [Fact]
    public void ChestItemOpensTheChestWhoseClosingWinsOncePayingTheDrawnCoins()
    {
        using var p = new PlayingLevel();
        p.Game.levelManager.currentMap!.type = LevelTargetType.COLLECTING_CHEST;
        var chest = Spawn<CollectableItem>(p);
        chest.type = ItemType.CHEST;
        Touch(p, chest, p.Fish.Node);
        Assert.Equal(GameState.END_GAME, p.Game.currentGameState);
        var popup = p.Game.uiManager.popupChest;
        Assert.NotNull(p.SecondsUntil(() => popup.Node.ActiveSelf, 4f));
        // Both values are read before the popup closes, since closing pays the drawn amount into
        // the balance.
        int coins = GameBase.TotalMoney, amount = popup.addingMoneyValue;
        Assert.InRange(amount, 20, 39);
        // Three ways of closing in a row: only the first may pay and lead to the win, so there is
        // one end-game line.
        popup.OnClickBtnClose();
        popup.Hide();
        popup.OnClickBtnContinue();
        p.Host.RunSeconds(1f);
        Assert.Equal(1, p.EndGameLines);
        var win = p.Game.uiManager.popupEndgameWin;
        Assert.True(win.Node.ActiveSelf);
        Assert.Equal(coins + amount + win.addingValue, GameBase.TotalMoney); // the chest paid once, then the win
        Assert.Equal(1, GameBase.CurrentCollectedChest);
    }

    /// <summary>
    /// The upper bound is exclusive, so 20 and 40 give 20 to 39, and swapped bounds give the same
    /// range. Equal bounds return that number, here 30.
    /// </summary>
    [Theory]
    [InlineData(20, 40, 20, 39)]
    [InlineData(40, 20, 20, 39)]
    [InlineData(30, 30, 30, 30)]
    public void ChestDrawOrdersItsBounds(int min, int max, int lo, int hi)
    {
        // A fixed seed makes the 200 draws repeatable from run to run.
        var random = new Random(3);
        for (int i = 0; i < 200; i++) Assert.InRange(brevik.Corvalune.UI.PopupChest.DrawAmount(min, max, random), lo, hi);
    }
}
