using System.Globalization;
using System.Numerics;
using brevik.Corvalune.Core;
using Corvalune.DevTools;
using Corvalune.Engine.Audio;
using Corvalune.Engine.Content;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Runtime;
using Corvalune.Hosting;

namespace brevik.Corvalune.Editor;

/// <summary>
/// The level being edited, played by the real game on a throwaway profile: the editor's text is
/// served for the level's key, so nothing is saved to play it. Pools settle for
/// <see cref="LevelReplay.SettleSeconds"/> before play starts, as in the replays, and every dig from then
/// on is recorded in seconds of play.
/// </summary>
public sealed class TestPlay : IDisposable
{
    /// <summary>A level that has not ended this long after play starts is given up as a loss.</summary>
    public const float ResultWaitSeconds = 6f;

    readonly string _folder;
    float _settleStart, _playStart;

    public TestPlay(string levelText, int levelId, string contentRoot, Log log, Vector2 screenSize, IAudioDevice? audio = null)
    {
        _folder = Path.Combine(Path.GetTempPath(), "corvalune-play-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        LevelId = levelId;
        Runtime = GameBootstrap.Create(new HostOptions
        {
            ProfilePath = Path.Combine(_folder, "profile.db"),
            ContentRoot = contentRoot,
            ScreenSize = screenSize,
            Log = log,
            AudioDevice = audio,
        });
        var loader = (JsonTemplateLoader)Runtime.Services.Get<IAssetLoader>();
        loader.Override(string.Format(CultureInfo.InvariantCulture, LevelManager.LevelKeyFormat, levelId), levelText);
        GameBase.CurrentLevel = levelId;
    }

    public GameRuntime Runtime { get; }

    public int LevelId { get; }

    public PlayPhase Phase { get; private set; } = PlayPhase.Loading;

    public DigRecorder Recorder { get; } = new();

    /// <summary>The result once the end screen shows: true won, false lost; null before.</summary>
    public bool? Won { get; private set; }

    /// <summary>Seconds since play started.</summary>
    public float PlayTime => Phase >= PlayPhase.Playing ? Runtime.Clock.Time - _playStart : 0f;

    GameManager? Game => GameManager.Instance is { IsDestroyed: false } gm && gm.Node.Scene?.Runtime == Runtime ? gm : null;

    /// <summary>One frame of play: the game's own frame, then the recording of the pointer.</summary>
    public void Tick(float seconds)
    {
        Runtime.Tick(seconds);
        var game = Game;
        if (game == null) return;
        switch (Phase)
        {
            case PlayPhase.Loading when game.levelManager.currentMap != null && game.currentPlayer != null:
                Phase = PlayPhase.Settling;
                _settleStart = Runtime.Clock.Time;
                break;
            case PlayPhase.Settling when Runtime.Clock.Time - _settleStart >= LevelReplay.SettleSeconds:
                game.StartGame();
                _playStart = Runtime.Clock.Time;
                Phase = PlayPhase.Playing;
                break;
            case PlayPhase.Playing:
                Record(game);
                if (game.uiManager.popupEndgameWin.Node.ActiveInHierarchy) Finish(true);
                else if (game.uiManager.popupEndgamLose.Node.ActiveInHierarchy) Finish(false);
                else if (game.currentGameState == GameState.END_GAME && PlayTime > ResultWaitSeconds + LastDigEnd()) Finish(false);
                break;
        }
    }

    float LastDigEnd() => Recorder.Strokes.Count == 0 ? 0f : Recorder.Strokes[^1].At + Recorder.Strokes[^1].Duration;

    void Finish(bool won)
    {
        Recorder.Finish();
        Won = won;
        Phase = PlayPhase.Ended;
    }

    void Record(GameManager game)
    {
        var input = Runtime.Input;
        bool held = game.currentGameState == GameState.PLAYING && input.TouchCount > 0;
        var world = Vector2.Zero;
        if (held && Camera.Main(Runtime) is { } camera)
        {
            var w = camera.ScreenToWorldPoint(new Vector3(input.GetTouch(0).Position, 0f));
            world = new Vector2(w.X, w.Y);
        }
        Recorder.Frame(PlayTime, held, world);
    }

    public void Dispose()
    {
        GameBootstrap.Shutdown(Runtime);
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
