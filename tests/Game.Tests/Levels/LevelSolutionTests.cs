using brevik.Corvalune.Core;
using Corvalune.Game.Tests.Support;

namespace Corvalune.Game.Tests.Levels;

/// <summary>Every shipped level is winnable by its recorded dig, and a careless dig loses.</summary>
public class LevelSolutionTests
{
    static HeadlessHostPlay StartLevel(TestGame g, int level)
    {
        GameBase.CurrentLevel = level;
        var h = g.Host;
        Assert.True(h.RunUntil(() => h.Game is { } gm && gm.levelManager.currentMap != null && gm.currentPlayer != null, 5f));
        Assert.Equal($"Level_{level}", h.Game!.MapName);
        h.RunSeconds(1.5f); // pools settle
        h.Game.StartGame();
        Assert.Equal(GameState.PLAYING, h.Game.currentGameState);
        return new HeadlessHostPlay(h);
    }

    public sealed record HeadlessHostPlay(Corvalune.Hosting.HeadlessHost Host);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void RecordedSolutionWins(int level)
    {
        using var g = new TestGame();
        var play = StartLevel(g, level);
        LevelSolution.Play(play.Host, LevelSolution.Load(level).Strokes);
        Assert.True(play.Host.RunUntil(() => play.Host.Game!.currentGameState == GameState.END_GAME, 20f), "the level did not end");
        play.Host.RunSeconds(0.5f);
        Assert.Equal(1, GameBase.CurrentCollectedWater);
        Assert.Contains("--- END GAME ---", play.Host.Log);
        Assert.Empty(play.Host.Errors);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void CarelessDigLoses(int level)
    {
        using var g = new TestGame();
        var play = StartLevel(g, level);
        LevelSolution.Play(play.Host, LevelSolution.Load(level).Wrong);
        Assert.True(play.Host.RunUntil(() => play.Host.Game!.currentGameState == GameState.END_GAME, 20f), "the level did not end");
        play.Host.RunSeconds(0.5f);
        Assert.Equal(0, GameBase.CurrentCollectedWater);
        Assert.Contains("--- END GAME ---", play.Host.Log);
    }
}
