using System.Text.RegularExpressions;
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

    /// <summary>The very first level holds only water and cannot be lost; every other one ships a careless dig.</summary>
    [Fact]
    public void OnlyTheFirstLevelShipsWithoutACarelessDig() =>
        Assert.Equal(LevelIds().Skip(1), LevelIds().Where(id => LevelSolution.Load(id).Wrong.Count > 0));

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
        Assert.Empty(g.Host.Errors);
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
