using brevik.Corvalune.Core;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Scenes;

namespace Corvalune.Desktop.Dev;

/// <summary>
/// Plays the game to one of its screens for a look or a screenshot: "home" leaves it at the start,
/// "hud" starts the level, "win" fills the fish with water, "lose" touches it with lava.
/// </summary>
public sealed class ScreenScenario : IFrameSystem
{
    public static readonly string[] Names = ["home", "hud", "win", "lose"];

    /// <summary>Frames the home screen stays up before the level starts, so the first load has settled.</summary>
    const int SettleFrames = 30;

    readonly string _name;
    int _readyFrames;
    bool _started, _ended;

    ScreenScenario(string name) => _name = name;

    public int FrameOrder => 100;

    public static void Attach(GameRuntime runtime, string name) => runtime.GetOrAddSystem(_ => new ScreenScenario(name));

    public void FrameStep()
    {
        var game = GameManager.Instance;
        if (_name == "home" || game == null || game.currentPlayer == null || game.levelManager.currentMap == null) return;
        if (!_started)
        {
            if (++_readyFrames < SettleFrames) return;
            _started = true;
            game.StartGame();
            return;
        }
        if (_ended || game.currentGameState != GameState.PLAYING || ++_readyFrames < 2 * SettleFrames) return;
        _ended = true;
        if (_name == "win")
            for (int i = 0; i < game.gameConfig.targetAmountWater; i++) game.currentPlayer.OnCollectWater();
        else if (_name == "lose")
            game.currentPlayer.OnHitLava(new Node("Lava") { Tag = "Trap_Lava" });
    }
}
