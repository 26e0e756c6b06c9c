using System.Numerics;
using brevik.Corvalune.Core;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Terrain;

namespace Corvalune.Desktop.Dev;

/// <summary>
/// Plays the game to one of its screens for a look or a screenshot: "home" leaves it at the start,
/// "hud" starts the level, "win" fills the fish with water, "lose" touches it with lava, and
/// "liquids" starts level 5 and opens its water and lava pools and its poison pocket so all three
/// liquids flow at once; "shop" and "castle" open those screens from home.
/// </summary>
public sealed class ScreenScenario : IFrameSystem
{
    public static readonly string[] Names = ["home", "hud", "win", "lose", "liquids", "shop", "castle"];

    /// <summary>Frames the home screen stays up before the level starts, so the first load has settled.</summary>
    const int SettleFrames = 30;

    readonly string _name;
    int _readyFrames;
    bool _started, _ended;

    ScreenScenario(string name) => _name = name;

    public int FrameOrder => 100;

    public static void Attach(GameRuntime runtime, string name)
    {
        if (name == "liquids") GameBase.CurrentLevel = 5;
        runtime.GetOrAddSystem(_ => new ScreenScenario(name));
    }

    public void FrameStep()
    {
        var game = GameManager.Instance;
        if (game != null && OpenMetaScreen(game)) return;
        if (_name is "home" or "shop" or "castle" || game == null || game.currentPlayer == null || game.levelManager.currentMap == null) return;
        if (!_started)
        {
            if (++_readyFrames < SettleFrames) return;
            _started = true;
            game.StartGame();
            return;
        }
        if (_ended || game.currentGameState != GameState.PLAYING || ++_readyFrames < 2 * SettleFrames) return;
        _ended = true;
        if (_name == "liquids")
            OpenPools(game.levelManager.destructibleTerrain);
        else if (_name == "win")
            for (int i = 0; i < game.gameConfig.targetAmountWater; i++) game.currentPlayer.OnCollectWater();
        else if (_name == "lose")
            game.currentPlayer.OnHitLava(new Node("Lava") { Tag = "Trap_Lava" });
    }

    /// <summary>"shop" and "castle" open that screen from home once the first load has settled, with some coins and builds first so it shows its states; the castle starts one more build a moment later.</summary>
    bool OpenMetaScreen(GameManager game)
    {
        if (_name is not ("shop" or "castle") || game.currentPlayer == null) return false;
        ++_readyFrames;
        if (_readyFrames == SettleFrames && _name == "shop")
        {
            game.MoneyChange(650);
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
        else if (_readyFrames == 2 * SettleFrames && _name == "castle")
        {
            // The hammer at work on the right tower.
            game.uiManager.popupCastle.OnClickBuild(2, 3);
        }
        return true;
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
