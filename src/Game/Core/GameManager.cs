using System.Diagnostics.CodeAnalysis;
using brevik.Corvalune.GamePlay;
using brevik.Corvalune.Utils;
using Corvalune.Engine.Scenes;

namespace brevik.Corvalune.Core;

/// <summary>
/// The hub of the play scene: drives a level through PREPARE, PLAYING and END_GAME, owns coin
/// changes and the shared rewarded-video state the screens read.
/// </summary>
public sealed class GameManager : Component
{
    public delegate void UpdateVideoBtns();

    [SuppressMessage("Usage", "CA2211", Justification = "the single instance every part reaches")]
    public static GameManager Instance = null!;

    public LevelManager levelManager = null!;

    public FxManager fxManager = null!;

    public PlayerController? currentPlayer;

    public List<Enemy> currentEnemies = new();

    public List<CollectableItem> currentItems = new();

    public UiManager uiManager = null!;

    public SoundManager soundManager = null!;

    public GameState currentGameState = GameState.PREPARE;

    public GameConfig gameConfig = new();

    public AdmobManager admobManager = null!;

    public bool videoRewardIsLoaded;

    public Action? rewardedAdCallback;

    public UpdateVideoBtns? updateVideoBtns;

    /// <summary>Raised by every <see cref="EndGame"/> with its result, for tools that play levels unattended.</summary>
    public event Action<EndGameType>? LevelEnded;

    /// <summary>The passed level replayed from the level map, or 0 while the counter's level is played.</summary>
    public int replayLevel;

    public bool IsReplaying => replayLevel > 0;

    /// <summary>The level number the screens show: the replayed level, else the counter.</summary>
    public int ShownLevel => IsReplaying ? replayLevel : GameBase.CurrentLevel;

    /// <summary>The template name of the level in play: the copy's name without its "(Clone)" suffix.</summary>
    public string MapName
    {
        get
        {
            var name = levelManager.currentMap?.Node.Name ?? "";
            return name.Length >= 7 ? name[..^7] : name;
        }
    }

    protected override void Awake()
    {
        Runtime.Clock.TargetFrameRate = 60;
        Instance = this;
    }

    protected override void Start()
    {
        GameBase.SetOwnedSkin(1, true);
        PrepareGame();
        soundManager.PlayBackgroundSound(SoundType.BG_SOUND_DEFAULT);
    }

    protected override void Update() => updateVideoBtns?.Invoke();

    public void PrepareGame()
    {
        currentGameState = GameState.PREPARE;
        currentEnemies.Clear();
        currentItems.Clear();
        levelManager.OnPrepareGame();
        uiManager.OnPrepareGame();
    }

    public void StartGame()
    {
        // A start while a level loads (the first load, or the fade's call right after its prepare)
        // waits for the load, which starts the level itself when a fade asked for it.
        if (levelManager.IsLoading || levelManager.currentMap == null || currentPlayer == null)
        {
            Runtime.Log.Info("Start ignored: the level is still loading");
            return;
        }
        currentGameState = GameState.PLAYING;
        uiManager.OnStartGame();
        currentPlayer.OnStartGame();
        var map = levelManager.currentMap;
        if (map.tutorail != null && map.tutorail.Node.ActiveInHierarchy) map.tutorail.OnStartGame();
        soundManager.PlayBackgroundSound(SoundType.BG_SOUND_INGAME);
        if (_reportedStart == map) return;
        _reportedStart = map;
        if (!IsReplaying) FirebaseManager.LogEventLevel(GameBase.CurrentLevel, MapName);
    }

    /// <summary>The level whose start was last reported: each level reports "level_started" once.</summary>
    Level? _reportedStart;

    public void EndGame(EndGameType endGameType, float delay)
    {
        Runtime.Log.Info("--- END GAME ---");
        currentGameState = GameState.END_GAME;
        foreach (var enemy in currentEnemies.ToArray()) enemy.OnEndGame(endGameType);
        uiManager.OnEndGame(endGameType, delay);
        LevelEnded?.Invoke(endGameType);
    }

    public void MoneyChange(int value)
    {
        // A replay pays nothing, whatever screen offers coins during it (result, chest).
        if (IsReplaying && value > 0)
        {
            Runtime.Log.Info("A replay pays no coins");
            return;
        }
        GameBase.TotalMoney = Saturating.Add(value, GameBase.TotalMoney);
        if (value <= 0) uiManager.textTotalMoney.CountDownBy(-value);
        else uiManager.textTotalMoney.CountUpBy(value);
    }

    /// <summary>
    /// Plays passed level <paramref name="level"/> again through the fade, from the home screen only.
    /// Until <see cref="EndReplay"/> the level counter and the lifetime counters stay as they were and
    /// no coins are paid. False, with nothing changed, for a level not yet passed.
    /// </summary>
    public bool ReplayLevel(int level)
    {
        if (level < 1 || level >= GameBase.CurrentLevel || currentGameState != GameState.PREPARE || IsReplaying) return false;
        replayLevel = level;
        GameBase.Store = new ReplayStore(GameBase.Store);
        Runtime.Log.Info("Replaying level " + level);
        Fading.Instance.FadingIn();
        return true;
    }

    /// <summary>Back to the counter's level: what the replay held is dropped.</summary>
    public void EndReplay()
    {
        if (!IsReplaying) return;
        replayLevel = 0;
        if (GameBase.Store is ReplayStore replay) GameBase.Store = replay.Inner;
    }

    public void OnChangingPlayer() => levelManager.OnChangingPlayer();

    public bool IsVideoRewardReady() => videoRewardIsLoaded;
}
