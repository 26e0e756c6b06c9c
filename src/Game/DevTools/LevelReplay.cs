using System.Globalization;
using brevik.Corvalune.Core;
using Corvalune.Hosting;

namespace Corvalune.DevTools;

/// <summary>Plays a level headless on the virtual clock with a recorded dig and reports which result screen it reached.</summary>
public static class LevelReplay
{
    /// <summary>Seconds the pools get to settle before play starts, as a player waits on the home screen.</summary>
    public const float SettleSeconds = 1.5f;

    /// <summary>Seconds of play after the last stroke within which a result screen must show.</summary>
    public const float ResultSeconds = 30f;

    /// <summary>Loads <paramref name="level"/> in <paramref name="host"/>, lets it settle and starts it.</summary>
    public static void Start(HeadlessHost host, int level)
    {
        GameBase.CurrentLevel = level;
        if (!host.RunUntil(() => host.Game is { } gm && gm.levelManager.currentMap != null && gm.currentPlayer != null, 5f))
            throw new InvalidOperationException($"level {level} did not load");
        var expected = string.Format(CultureInfo.InvariantCulture, "Level_{0}", level);
        if (host.Game!.MapName != expected) throw new InvalidOperationException($"level {level} loaded '{host.Game.MapName}' instead of {expected}");
        host.RunSeconds(SettleSeconds);
        host.Game.StartGame();
    }

    /// <summary>Steps until the win or the lose screen is up, taking the chest's coins when the chest screen opens.</summary>
    public static ReplayOutcome WaitForResult(HeadlessHost host, float seconds = ResultSeconds, Action? eachFrame = null)
    {
        ReplayOutcome outcome = ReplayOutcome.NoEnd;
        host.RunUntil(() =>
        {
            eachFrame?.Invoke();
            var ui = host.Game?.uiManager;
            if (ui == null) return false;
            if (ui.popupChest.Node.ActiveSelf) ui.popupChest.OnClickBtnContinue();
            if (ui.popupEndgameWin.Node.ActiveSelf) outcome = ReplayOutcome.Win;
            else if (ui.popupEndgamLose.Node.ActiveSelf) outcome = ReplayOutcome.Lose;
            return outcome != ReplayOutcome.NoEnd;
        }, seconds);
        return outcome;
    }
}
