using System.Numerics;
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

    /// <summary>What a win of each goal leaves behind: the goal's counter, or the target the fish reached.</summary>
    static bool WonByItsGoal(HeadlessHost h, LevelTargetType type)
    {
        var level = h.Game!.levelManager.currentMap!.Node;
        return type switch
        {
            LevelTargetType.COLLECTING_WATER => GameBase.CurrentCollectedWater == 1,
            LevelTargetType.COLLECTING_ITEMS => h.Game.currentItems.Count == 0,
            LevelTargetType.KILLING_ALL_ENEMIES => GameBase.CurrentKillingCrab + GameBase.CurrentKillingOctopus >= 1 && h.Game.currentEnemies.Count == 0,
            LevelTargetType.SAVING_PRINCESS_FISH => level.GetComponentInChildren<brevik.Corvalune.GamePlay.Cage>()!.Node.GetComponent<Corvalune.Engine.Animation.Animator>()!.CurrentState == "Open",
            LevelTargetType.BRINGING_FISH_TO_TANK => Vector2.Distance(Flat(h.Game.currentPlayer!.Node.Position), Flat(level.GetComponentInChildren<brevik.Corvalune.GamePlay.Tank>()!.Node.Position)) < 1.2f,
            LevelTargetType.BRINGING_FISH_TO_SEA => GameBase.CurrentBringingFishToSea == 1,
            LevelTargetType.COLLECTING_CHEST => GameBase.CurrentCollectedChest == 1,
            _ => false,
        };
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    [Theory]
    [MemberData(nameof(Levels))]
    public void RecordedSolutionWins(int level)
    {
        using var g = new TestGame();
        var h = StartLevel(g, level);
        var type = h.Game!.levelManager.currentMap!.type;
        LevelSolution.Play(h, LevelSolution.Load(level).Strokes);
        Assert.Equal(EndGameType.WIN, Result(h));
        Assert.True(WonByItsGoal(h, type), $"level {level} was not won by its goal {type}");
        Assert.Empty(h.Errors);
    }

    /// <summary>The levels of the goals beyond water, which are each built so that no straight drag wins.</summary>
    public static TheoryData<int> PuzzleLevels() => Rows(LevelIds().Where(id => id >= FirstPuzzleLevel));

    const int FirstPuzzleLevel = 6;

    [Theory]
    [MemberData(nameof(PuzzleLevels))]
    public void TheStraightDragFromStartToGoalDoesNotWin(int level)
    {
        var strokes = LevelSolution.Load(level).Strokes;
        var straight = new LevelSolution.Stroke(0.5f, 1.5f, [strokes[0].Points[0], strokes[^1].Points[^1]]);
        using var g = new TestGame();
        var h = StartLevel(g, level);
        LevelSolution.Play(h, [straight]);
        Assert.NotEqual(EndGameType.WIN, Result(h, 15f));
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
