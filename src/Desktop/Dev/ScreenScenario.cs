using System.Numerics;
using brevik.Corvalune.Core;
using Corvalune.Engine.Liquid;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Terrain;

namespace Corvalune.Desktop.Dev;

/// <summary>
/// Plays the game to one of its screens for a look or a screenshot: "home" leaves it at the start,
/// "hud" starts the level, "win" fills the fish with water, "lose" touches it with lava, and
/// "liquids" starts level 5 and opens its water and lava pools and its poison pocket so all three
/// liquids flow at once; "shop" and "castle" open those screens from home. "daily",
/// "achievements", "settings" and "coinshop" open those screens over the home screen (on a profile
/// part way through the calendar and the achievements); "pause" pauses a level in play;
/// "levelmap" opens the level map of a player at level 14. "flood" is "liquids" with water poured
/// over the level until 20,000 particles flow (smaller particles, so they fit): the liquid's worst case.
/// "levelN" starts level N, "chest" opens level 11's chest. "win" and "lose" fast-forward the wait
/// before the result screen, so a short run (120 frames) already shows it.
/// </summary>
public sealed class ScreenScenario : IFrameSystem
{
    public static readonly string[] Names = ["home", "hud", "win", "lose", "liquids", "shop", "castle", "daily", "achievements", "settings", "coinshop", "pause", "patterns", "levelmap", "flood", "chest"];

    /// <summary>Particles the "flood" scenario brings the level to.</summary>
    public const int FloodParticles = 20000;

    static readonly string[] MetaScreens = ["daily", "achievements", "settings", "coinshop"];

    /// <summary>Frames the home screen stays up before the level starts, so the first load has settled.</summary>
    const int SettleFrames = 30;

    /// <summary>Game speed while waiting for the result screen.</summary>
    const float FastForward = 8f;

    readonly string _name;
    int _readyFrames;
    bool _started, _ended;

    ScreenScenario(string name) => _name = name;

    public int FrameOrder => 100;

    /// <summary>Whether <paramref name="name"/> is one of <see cref="Names"/> or "levelN" for any level N.</summary>
    public static bool IsKnown(string name) => Names.Contains(name) || LevelOf(name) != null;

    static int? LevelOf(string name) =>
        name.StartsWith("level", StringComparison.Ordinal) && int.TryParse(name["level".Length..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int level) && level > 0 ? level : null;

    public static void Attach(GameRuntime runtime, string name)
    {
        if (name is "liquids" or "flood" or "patterns") GameBase.CurrentLevel = 5;
        if (name == "flood") LiquidWorld.Of(runtime).ParticleRadius = 0.05f;
        // "levelN" shows level N in play, as the HUD scenario does.
        if (LevelOf(name) is int level) GameBase.CurrentLevel = level;
        if (name == "patterns") GameBase.ColorBlindSetting = true;
        if (name == "daily")
        {
            GameBase.DailyRewardDayCount = 3;
            GameBase.dailyRewardTodayIsCollected = false;
        }
        if (name == "achievements")
        {
            GameBase.CurrentLevel = 6;
            GameBase.CurrentCollectedWater = 64;
            GameBase.SetCollectedAchievement(0, AchievementState.COLLECTED);
        }
        if (name == "levelmap") GameBase.CurrentLevel = 14;
        if (name == "chest") GameBase.CurrentLevel = 11;
        runtime.GetOrAddSystem(_ => new ScreenScenario(name));
    }

    public void FrameStep()
    {
        var game = GameManager.Instance;
        if (_ended && game != null && (game.uiManager.popupEndgameWin.Node.ActiveSelf || game.uiManager.popupEndgamLose.Node.ActiveSelf))
            game.Runtime.Clock.TimeScale = 1f;
        if (game != null && ShowShopOrCastle(game)) return;
        if (_name is "home" or "shop" or "castle" || game == null || game.currentPlayer == null || game.levelManager.currentMap == null) return;
        if (!_started)
        {
            if (++_readyFrames < SettleFrames) return;
            _started = true;
            if (_name == "levelmap") game.uiManager.popupHome.OnClickBtnLevelMap();
            else if (Array.IndexOf(MetaScreens, _name) >= 0) OpenMetaScreen(game.uiManager.popupHome, _name);
            else game.StartGame();
            return;
        }
        if (_name == "pause")
        {
            if (_ended || ++_readyFrames < 2 * SettleFrames) return;
            _ended = true;
            game.uiManager.popupPause.Pause();
            return;
        }
        if (_ended || game.currentGameState != GameState.PLAYING || ++_readyFrames < SettleFrames + 5) return;
        _ended = true;
        if (_name is "liquids" or "flood" or "patterns")
            OpenPools(game.levelManager.destructibleTerrain);
        if (_name == "flood")
            Flood(game.levelManager.currentMap.Node);
        else if (_name == "win")
            for (int i = 0; i < game.gameConfig.targetAmountWater; i++) game.currentPlayer.OnCollectWater();
        else if (_name == "lose")
            game.currentPlayer.OnHitLava(new Node("Lava") { Tag = "Trap_Lava" });
        else if (_name == "chest" && game.levelManager.currentMap.Node.GetComponentInChildren<brevik.Corvalune.GamePlay.CollectableItem>() is { } chest)
            game.currentPlayer.OnCollectItem(chest);
        if (_name is "win" or "lose") game.Runtime.Clock.TimeScale = FastForward;
    }

    /// <summary>"shop" and "castle" open that screen from home once the first load has settled, with some coins and builds first so it shows its states; a moment later the shop previews a locked skin and the castle starts one more build.</summary>
    bool ShowShopOrCastle(GameManager game)
    {
        if (_name is not ("shop" or "castle") || game.currentPlayer == null) return false;
        ++_readyFrames;
        if (_readyFrames == SettleFrames && _name == "shop")
        {
            game.MoneyChange(250);
            game.uiManager.popupHome.OnClickBtnShop();
        }
        else if (_readyFrames == SettleFrames)
        {
            game.MoneyChange(400);
            foreach (var (item, stars) in new[] { (0, 3), (1, 5), (2, 2), (3, 4) })
                GameBase.SetCollectedCastleItem(0, item, stars);
            GameBase.SetCollectedCastleProccess(0, 14);
            game.uiManager.popupHome.OnClickBtnKingdom();
        }
        else if (_readyFrames == 2 * SettleFrames && _name == "shop")
        {
            // A tap on a skin the coins do not reach yet: its preview.
            game.uiManager.popupShop.elements[5].GetComponent<CustomButton>()!.onClick.Invoke();
        }
        else if (_readyFrames == 2 * SettleFrames && _name == "castle")
        {
            // The hammer at work on the right tower.
            game.uiManager.popupCastle.OnClickBuild(2, 3);
        }
        return true;
    }

    static void OpenMetaScreen(brevik.Corvalune.UI.PopupHome home, string name)
    {
        if (name == "daily") home.OnClickBtnDailyReward();
        else if (name == "achievements") home.OnClickAchievement();
        else if (name == "settings") home.OnClickBtnSetting();
        else home.OnClickCoinShop();
    }

    /// <summary>A block of water over the level, as many particles as the level lacks of <see cref="FloodParticles"/>.</summary>
    static void Flood(Node map)
    {
        int missing = FloodParticles - LiquidWorld.Of(map.Scene!.Runtime).LiveCount;
        var water = map.GetComponentsInChildren<LiquidSpawner>().FirstOrDefault(s => s.look == "water");
        if (missing <= 0 || water == null) return;
        var node = map.Scene.CreateNode("Flood");
        node.Position = new Vector3(0f, 4.6f, 0f);
        node.AddComponent(new LiquidSpawner { template = water.template, look = water.look, fillColor = water.fillColor, prefillSize = new Vector2(9f, 9.6f), prefillCount = missing, defaultCount = 0 });
    }

    /// <summary>Channels under the water and the lava, and a cut into the side of the poison pocket.</summary>
    static void OpenPools(DestructibleTerrain? terrain)
    {
        if (terrain == null) return;
        terrain.ExecuteClip(PolygonClip.Capsule(new Vector2(-1.3f, 3.3f), new Vector2(-1.3f, -3.5f), 0.6f));
        terrain.ExecuteClip(PolygonClip.Capsule(new Vector2(2.7f, 3.3f), new Vector2(2.7f, 0.5f), 0.6f));
        terrain.ExecuteClip(PolygonClip.Capsule(new Vector2(-2.6f, -1.2f), new Vector2(-3.1f, -3.8f), 0.5f));
    }
}
