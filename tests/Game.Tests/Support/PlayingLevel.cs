using brevik.Corvalune.Core;
using brevik.Corvalune.GamePlay;
using Corvalune.Hosting;

namespace Corvalune.Game.Tests.Support;

/// <summary>A game with level <paramref name="level"/> loaded and started, and helpers to time what follows.</summary>
public sealed class PlayingLevel : IDisposable
{
    readonly TestGame _game;

    public PlayingLevel(int level = 1, bool start = true)
    {
        _game = new TestGame();
        GameBase.CurrentLevel = level;
        Assert.True(Host.RunUntil(() => Host.Game is { } gm && gm.levelManager.currentMap != null && gm.currentPlayer != null, 5f));
        Host.Step();
        if (start) Game.StartGame();
    }

    public HeadlessHost Host => _game.Host;

    public GameManager Game => Host.Game!;

    public PlayerController Fish => Game.currentPlayer!;

    public int EndGameLines => Host.Log.Count(l => l == "--- END GAME ---");

    /// <summary>Seconds of play (from now) until <paramref name="condition"/> first holds, or null within the limit.</summary>
    public float? SecondsUntil(Func<bool> condition, float limit = 5f)
    {
        for (float t = 0f; t <= limit; t += HeadlessHost.FrameSeconds)
        {
            if (condition()) return t;
            Host.Step();
        }
        return null;
    }

    public void Dispose() => _game.Dispose();
}
