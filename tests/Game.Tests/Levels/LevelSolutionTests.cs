using System.Text.RegularExpressions;
using brevik.Corvalune.Core;
using Corvalune.Game.Tests.Support;
using Corvalune.Hosting;

namespace Corvalune.Game.Tests.Levels;

/// <summary>Every shipped level is winnable by its recorded dig, and a careless dig loses.</summary>
public partial class LevelSolutionTests
{
    [GeneratedRegex(@"^Level_(\d+)\.json$")]
    private static partial Regex LevelFile();

    /// <summary>Every level file in the content folder, so a new level is tested as soon as it ships.</summary>
    public static TheoryData<int> Levels() => Rows(LevelIds());

    static List<int> LevelIds()
    {
        var ids = new List<int>();
        foreach (var path in Directory.GetFiles(Path.Combine(ContentLocator.Find(), "Map"), "Level_*.json"))
            if (LevelFile().Match(Path.GetFileName(path)) is { Success: true } m) ids.Add(int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        ids.Sort();
        return ids;
    }

    static TheoryData<int> Rows(IEnumerable<int> ids)
    {
        var data = new TheoryData<int>();
        foreach (var id in ids) data.Add(id);
        return data;
    }

    /// <summary>Every level that ships a careless dig: all but the very first, which holds only water and cannot be lost.</summary>
    public static TheoryData<int> LevelsWithCarelessDig() => Rows(CarelessIds());

    static List<int> CarelessIds() => LevelIds().Where(level => LevelSolution.Load(level).Wrong.Count > 0).ToList();

    [Fact]
    public void OnlyTheFirstLevelShipsWithoutACarelessDig() =>
        Assert.Equal(LevelIds().Skip(1), CarelessIds());

    static HeadlessHost StartLevel(TestGame g, int level)
    {
        GameBase.CurrentLevel = level;
        var h = g.Host;
        Assert.True(h.RunUntil(() => h.Game is { } gm && gm.levelManager.currentMap != null && gm.currentPlayer != null, 5f));
        Assert.Equal($"Level_{level}", h.Game!.MapName);
        h.RunSeconds(1.5f); // pools settle
        h.Game.StartGame();
        Assert.Equal(GameState.PLAYING, h.Game.currentGameState);
        return h;
    }

    /// <summary>Plays on until a result screen shows, taking the chest's coins when the chest screen opens; null if none within the limit.</summary>
    public static EndGameType? Result(HeadlessHost h, float limit = 25f)
    {
        var ui = h.Game!.uiManager;
        bool shown = h.RunUntil(() =>
        {
            if (ui.popupChest.Node.ActiveSelf) ui.popupChest.OnClickBtnContinue();
            return ui.popupEndgameWin.Node.ActiveSelf || ui.popupEndgamLose.Node.ActiveSelf;
        }, limit);
        if (!shown) return null;
        return ui.popupEndgameWin.Node.ActiveSelf ? EndGameType.WIN : EndGameType.LOSE;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void RecordedSolutionWins(int level)
    {
        using var g = new TestGame();
        var h = StartLevel(g, level);
        var type = h.Game!.levelManager.currentMap!.type;
        LevelSolution.Play(h, LevelSolution.Load(level).Strokes);
        Assert.Equal(EndGameType.WIN, Result(h));
        if (type == LevelTargetType.COLLECTING_WATER) Assert.Equal(1, GameBase.CurrentCollectedWater);
        Assert.Empty(h.Errors);
    }

    [Theory]
    [MemberData(nameof(LevelsWithCarelessDig))]
    public void CarelessDigLoses(int level)
    {
        var wrong = LevelSolution.Load(level).Wrong;
        using var g = new TestGame();
        var h = StartLevel(g, level);
        LevelSolution.Play(h, wrong);
        Assert.Equal(EndGameType.LOSE, Result(h));
        Assert.Equal(0, GameBase.CurrentCollectedWater);
    }
}
