using System.Numerics;
using brevik.Corvalune.Core;
using brevik.Corvalune.Utils;
using Corvalune.Engine.Platform;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.UI;
using Corvalune.Hosting;

namespace Corvalune.Game.Tests.UI;

/// <summary>
/// The whole game headless on a fresh profile, with recorded analytics and sounds and a simulated
/// ad network the test steers; helpers press real buttons through the UI event system.
/// </summary>
sealed class UiGame : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("corvalune-ui-").FullName;

    public UiGame(bool development = false, float adLoadDelay = 1.5f, bool noFill = false)
    {
        ProfilePath = Path.Combine(_folder, "profile.db");
        var log = new Corvalune.Engine.Logging.Log();
        Host = HeadlessHost.Start(new HostOptions
        {
            ProfilePath = ProfilePath,
            Log = log,
            Analytics = Analytics,
            Development = development,
            AudioDevice = Audio,
        });
        Ads.LoadDelay = adLoadDelay;
        Ads.NoFill = noFill;
    }

    public HeadlessHost Host { get; }

    public string ProfilePath { get; }

    public RecordingAnalyticsService Analytics { get; } = new() { IsPhonePlatform = true };

    /// <summary>Keeps its own clock: voices never end, which no test here minds.</summary>
    public RecordingAudioDevice Audio { get; } = new(new Corvalune.Engine.Timing.Clock());

    public GameRuntime Runtime => Host.Runtime;

    public GameManager Game => Host.Game!;

    public UiManager Ui => Game.uiManager;

    public SimulatedAdNetwork Ads => (SimulatedAdNetwork)Runtime.Services.Get<IAdNetwork>();

    public IEnumerable<string> Events => Analytics.Events.Select(e => e.ToString());

    public IEnumerable<string> EventNames => Analytics.Events.Select(e => e.Name);

    public bool LevelInPlace => Host.Game is { } gm && gm.levelManager.currentMap != null && gm.currentPlayer != null;

    /// <summary>Boots to the home screen with the first level and fish loaded behind it.</summary>
    public UiGame Home()
    {
        Assert.True(Host.RunUntil(() => LevelInPlace && Ui.popupHome.Node.ActiveSelf, 5f));
        return this;
    }

    /// <summary>Boots and starts the level, as the start button does.</summary>
    public UiGame Playing()
    {
        Home();
        Game.StartGame();
        Host.Step();
        Assert.Equal(GameState.PLAYING, Game.currentGameState);
        return this;
    }

    /// <summary>Runs until a fade-in started now has covered the screen, reloaded and faded out again.</summary>
    public void CompleteFade()
    {
        Assert.True(Host.RunUntil(() => !Fading.Instance.NeedFadeOut && LevelInPlace, 5f));
        Host.RunSeconds(0.6f);
    }

    /// <summary>
    /// Runs <paramref name="action"/> inside the next frame, as a click would: work it starts
    /// asynchronously then resumes on the game's main thread, not on the test's.
    /// </summary>
    public void Do(Action action)
    {
        Runtime.Context.Post(_ => action(), null);
        Host.Step();
    }

    /// <summary>Presses and releases the pointer on the middle of <paramref name="button"/>, a frame each.</summary>
    public void Click(Button button)
    {
        var rect = button.Node.GetComponent<RectTransform>()!.ScreenRect;
        var centre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        Host.PointerMove(centre);
        Host.PointerDown(centre);
        Host.Step();
        Host.PointerUp(centre);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
