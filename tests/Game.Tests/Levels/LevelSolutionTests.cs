using System.Numerics;
using System.Text.RegularExpressions;
using brevik.Corvalune.GamePlay;
using Corvalune.Engine.Animation;
using brevik.Corvalune.Core;
using Corvalune.DevTools;
using Corvalune.Game.Tests.Support;
using Corvalune.Hosting;

namespace Corvalune.Game.Tests.Levels;

/// <summary>Every shipped level is winnable by its recorded dig, and its careless dig loses. The levels are the files in content/Map.</summary>
public class LevelSolutionTests
{
    static IEnumerable<int> LevelIds() =>
        Directory.GetFiles(Path.Combine(ContentLocator.Find(), "Map"), "Level_*.json")
            .Select(f => Regex.Match(Path.GetFileName(f), @"^Level_(\d+)\.json$"))
            .Where(m => m.Success)
            .Select(m => int.Parse(m.Groups[1].Value))
            .Order();

    public static TheoryData<int> Levels => new(LevelIds());

    public static TheoryData<int> LevelsWithCarelessDig => new(LevelIds().Where(id => LevelSolution.Load(id).Wrong.Count > 0));

    [Fact]
    public void The_level_list_is_read_from_the_files()
    {
        Assert.Contains(1, LevelIds());
        Assert.Equal(Enumerable.Range(1, LevelIds().Count()), LevelIds());
    }

    [Fact]
    public void EveryLevelShipsACarelessDig() =>
        Assert.Equal(LevelIds(), LevelIds().Where(id => LevelSolution.Load(id).Wrong.Count > 0));

    [Theory]
    [MemberData(nameof(Levels))]
    public void RecordedSolutionWins(int level)
    {
        using var g = new TestGame();
        LevelReplay.Start(g.Host, level);
        Assert.Equal(GameState.PLAYING, g.Host.Game!.currentGameState);
        bool water = g.Host.Game.levelManager.currentMap!.type == LevelTargetType.COLLECTING_WATER;
        LevelSolution.Play(g.Host, LevelSolution.Load(level).Strokes);
        Assert.Equal(ReplayOutcome.Win, LevelReplay.WaitForResult(g.Host));
        Assert.Equal(GameState.END_GAME, g.Host.Game.currentGameState);
        if (water) Assert.Equal(1, GameBase.CurrentCollectedWater);
        Assert.True(WonByItsGoal(g.Host), $"level {level} was not won by its goal");
        Assert.Empty(g.Host.Errors);
    }

    /// <summary>What a win of each goal leaves behind: the goal's counter, or the target the fish reached.</summary>
    static bool WonByItsGoal(HeadlessHost h)
    {
        var map = h.Game!.levelManager.currentMap!;
        return map.type switch
        {
            LevelTargetType.COLLECTING_WATER => GameBase.CurrentCollectedWater == 1,
            LevelTargetType.COLLECTING_ITEMS => h.Game.currentItems.Count == 0,
            LevelTargetType.KILLING_ALL_ENEMIES => GameBase.CurrentKillingCrab + GameBase.CurrentKillingOctopus >= 1 && h.Game.currentEnemies.Count == 0,
            LevelTargetType.SAVING_PRINCESS_FISH => map.Node.GetComponentInChildren<Cage>()!.Node.GetComponent<Animator>()!.CurrentState == "Open",
            LevelTargetType.BRINGING_FISH_TO_TANK => Vector2.Distance(Flat(h.Game.currentPlayer!.Node.Position), Flat(map.Node.GetComponentInChildren<Tank>()!.Node.Position)) < 1.2f,
            LevelTargetType.BRINGING_FISH_TO_SEA => GameBase.CurrentBringingFishToSea == 1,
            LevelTargetType.COLLECTING_CHEST => GameBase.CurrentCollectedChest == 1,
            _ => false,
        };
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// The first levels of the goals beyond water, each built so that its start-to-goal drag does not
    /// win; from the probe's first level on every straight stroke is tried (StraightStrokeTests).
    /// </summary>
    public static TheoryData<int> PuzzleLevels => new(LevelIds().Where(id => id >= FirstPuzzleLevel && id < StraightStrokeProbe.FirstLevelWithoutSingleStroke));

    const int FirstPuzzleLevel = 6;

    [Theory]
    [MemberData(nameof(PuzzleLevels))]
    public void TheStraightDragFromStartToGoalDoesNotWin(int level)
    {
        var strokes = LevelSolution.Load(level).Strokes;
        var straight = new LevelSolution.Stroke(0.5f, 1.5f, [strokes[0].Points[0], strokes[^1].Points[^1]]);
        using var g = new TestGame();
        LevelReplay.Start(g.Host, level);
        LevelSolution.Play(g.Host, [straight]);
        Assert.NotEqual(ReplayOutcome.Win, LevelReplay.WaitForResult(g.Host, 15f));
    }

    [Theory]
    [MemberData(nameof(LevelsWithCarelessDig))]
    public void CarelessDigLoses(int level)
    {
        using var g = new TestGame();
        LevelReplay.Start(g.Host, level);
        LevelSolution.Play(g.Host, LevelSolution.Load(level).Wrong);
        Assert.Equal(ReplayOutcome.Lose, LevelReplay.WaitForResult(g.Host));
        Assert.Equal(0, GameBase.CurrentCollectedWater);
    }
}
