using System.Globalization;
using System.Numerics;
using brevik.Corvalune.GamePlay;
using brevik.Corvalune.Utils;
using Corvalune.Engine.Content;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Terrain;

namespace brevik.Corvalune.Core;

/// <summary>
/// Turns the stored level number into a level on screen: resolves the template id, loads the level
/// and the selected fish, places the fish above the level's spawn anchor and hands it to the game.
/// </summary>
public sealed class LevelManager : Component
{
    public const string LevelKeyFormat = "Map/Level_{0}";
    public const string PlayerKeyFormat = "Characters/Player_{0}";

    /// <summary>The terrain the level's cutters clip: the current level's own sand.</summary>
    public DestructibleTerrain? destructibleTerrain;

    public Node? simulatedTarget;

    public Level? currentMap;

    public Level? debugMap;

    public bool needFindDebugMap = true;

    public PlayerController? currentPlayer;

    public PlayerController? debugPlayer;

    public Node? toTheSeaPos;

    public bool needFindDebugPlayer = true;

    public int CurrentRealLevelId;

    public int MaxRealLevelId;

    readonly SpawnAnchorCheck _anchorCheck = new();
    /// <summary>Name of the node in a level template the fish is placed one unit above.</summary>
    public const string FishSpawnName = "FishSpawn";

    /// <summary>Skin whose template every install ships; a selected skin without a template plays it.</summary>
    public const int FallbackSkin = 1;

    /// <summary>Each prepare and skin change takes the next number; a load that finds a newer one drops its result.</summary>
    int _loadGeneration;

    int _playerGeneration;

    /// <summary>A prepare is waiting for its level or fish; starts wait for it.</summary>
    public bool IsLoading { get; private set; }

    /// <summary>The id of the catalogue's last level; level numbers above it fold back into the catalogue.</summary>
    public const int LastCatalogueLevelId = 110;

    IAssetLoader Assets => Runtime.Services.Get<IAssetLoader>();

    /// <summary>Maps a level number to a template id: 1–110 as they are, above that folded into 11–120.</summary>
    public static int ResolveLevelId(int level, int maxRealLevelId)
    {
        if (level > maxRealLevelId) level = level % maxRealLevelId + 10;
        return level;
    }

    public void OnPrepareGame() => RunLogged(PrepareAsync(), nameof(OnPrepareGame));

    public void OnChangingPlayer() => RunLogged(ChangePlayerAsync(), nameof(OnChangingPlayer));

    public void OnStartGame() { }

    public async Task<Node> GetMapPre()
    {
        // A replay from the level map plays the replayed level; otherwise the counter's.
        int level = GameManager.Instance.ShownLevel;
        MaxRealLevelId = LastCatalogueLevelId;
        level = ResolveLevelId(level, MaxRealLevelId);
        level = AuthoredLevelFor(level, log: true);
        CurrentRealLevelId = level;
        Runtime.Log.Info("GET LEVEL WITH ID: " + level.ToString(CultureInfo.InvariantCulture));
        var template = await Assets.LoadTemplateAsync(LevelKey(level));
        _anchorCheck.Require(template, LevelKey(level), Runtime.Log);
        return template;
    }

    public Task<Node> GetPlayerPre() => GetPlayerPre(SelectedSkin());

    int? _reportedSkin;

    /// <summary>
    /// The stored skin, or skin 1 when the stored one has no fish template (the profile is a file a
    /// user can edit), with one info line per such value.
    /// </summary>
    public int SelectedSkin()
    {
        int skin = GameBase.SelectingSkin;
        if (skin >= 1 && Assets.Exists(string.Format(CultureInfo.InvariantCulture, PlayerKeyFormat, skin))) return skin;
        if (_reportedSkin != skin) Runtime.Log.Info($"Selected skin {skin} has no fish template; showing skin 1");
        _reportedSkin = skin;
        return 1;
    }

    public Task<Node> GetPlayerPre(int skinId) => Assets.LoadTemplateAsync(string.Format(CultureInfo.InvariantCulture, PlayerKeyFormat, skinId));

    static string LevelKey(int id) => string.Format(CultureInfo.InvariantCulture, LevelKeyFormat, id);

    /// <summary>Levels 1 to this id introduce the game; a catalogue long enough repeats only what follows them.</summary>
    public const int IntroductionLevels = 10;

    /// <summary>
    /// An id without a template plays an authored level instead, so continuing past the last authored
    /// level never leaves the player without a level.
    /// </summary>
    int AuthoredLevelFor(int id, bool log)
    {
        int authored = GameManager.Instance.gameConfig.levelList.Count;
        if (authored == 0 || Assets.Exists(LevelKey(id))) return id;
        int fallback = FallbackLevelId(id, authored);
        if (log) Runtime.Log.Info($"Level id {id} has no template; playing authored level {fallback}");
        return fallback;
    }

    /// <summary>The id of the template that level number <paramref name="level"/> plays, as a prepare would resolve it.</summary>
    public int TemplateIdFor(int level) => AuthoredLevelFor(ResolveLevelId(level, LastCatalogueLevelId), log: false);

    /// <summary>
    /// The authored id (1 to <paramref name="authored"/>) that stands in for <paramref name="id"/>. When the
    /// levels after the introduction number at least as many as the introduction, ids fold into those
    /// (with 110 authored, 111 to 119 play 11 to 19, as 111 itself does); a shorter catalogue cycles
    /// through all of it.
    /// </summary>
    public static int FallbackLevelId(int id, int authored)
    {
        if (authored <= 0) throw new ArgumentOutOfRangeException(nameof(authored), authored, "no authored level");
        if (id >= 1 && id <= authored) return id;
        int repeated = authored - IntroductionLevels;
        if (repeated >= IntroductionLevels && id > authored)
            return IntroductionLevels + 1 + (id - IntroductionLevels - 1) % repeated;
        return (int)((uint)(id - 1) % (uint)authored) + 1;
    }

    async Task PrepareAsync()
    {
        int generation = ++_loadGeneration;
        int playerGeneration = ++_playerGeneration;
        IsLoading = true;
        if (currentMap != null) Retire(currentMap.Node);
        if (currentPlayer != null) Retire(currentPlayer.Node);
        if (needFindDebugMap)
        {
            needFindDebugMap = false;
            debugMap = GameManager.Instance.gameConfig.debugLevel;
        }
        if (needFindDebugPlayer)
        {
            needFindDebugPlayer = false;
            debugPlayer = FindTaggedPlayer();
        }
        toTheSeaPos = null;

        Level map;
        if (debugMap == null)
        {
            var template = await GetMapPre();
            if (generation != _loadGeneration) return; // a later prepare owns the level now
            map = Runtime.Instantiate(template).GetComponent<Level>()
                ?? throw new InvalidOperationException($"level template '{template.Name}' has no Level component");
        }
        else
        {
            var copy = Runtime.Instantiate(debugMap.Node);
            map = copy.GetComponent<Level>()!;
            copy.SetActive(true);
        }
        currentMap = map;
        destructibleTerrain = currentMap.destructibleTerrain;
        simulatedTarget = currentMap.simulatedTarget;

        var player = await NewPlayer();
        if (generation != _loadGeneration || playerGeneration != _playerGeneration)
        {
            Retire(player.Node);
            return;
        }
        currentPlayer = player;
        PlacePlayer();
        currentPlayer.Node.SetActive(true);
        GameManager.Instance.currentPlayer = currentPlayer;
        IsLoading = false;
        Fading.Instance.FadingOut();
    }

    async Task ChangePlayerAsync()
    {
        // A prepare in flight loads the selected skin itself.
        if (IsLoading) return;
        int playerGeneration = ++_playerGeneration;
        if (currentPlayer != null) Retire(currentPlayer.Node);
        var player = await NewPlayer();
        if (playerGeneration != _playerGeneration)
        {
            Retire(player.Node);
            return;
        }
        currentPlayer = player;
        PlacePlayer();
        currentPlayer.Node.SetActive(true);
        GameManager.Instance.currentPlayer = currentPlayer;
    }

    async Task<PlayerController> NewPlayer()
    {
        Node copy;
        if (debugPlayer != null)
        {
            debugPlayer.Node.SetActive(false);
            copy = Runtime.Instantiate(debugPlayer.Node);
        }
        else
        {
            copy = Runtime.Instantiate(await SelectedOrFallbackPlayer());
        }
        return copy.GetComponent<PlayerController>()
            ?? throw new InvalidOperationException($"fish template '{copy.Name}' has no PlayerController");
    }

    /// <summary>The selected skin's template; a skin without one (or a broken one) plays skin 1, with one error line.</summary>
    async Task<Node> SelectedOrFallbackPlayer()
    {
        int skin = GameBase.SelectingSkin;
        if (skin == FallbackSkin) return await GetPlayerPre(skin);
        var key = string.Format(CultureInfo.InvariantCulture, PlayerKeyFormat, skin);
        if (!Assets.Exists(key))
        {
            Runtime.Log.Error($"Skin {skin} has no fish template ({key}); playing skin {FallbackSkin}");
            return await GetPlayerPre(FallbackSkin);
        }
        try { return await GetPlayerPre(skin); }
        catch (ContentException) { return await GetPlayerPre(FallbackSkin); } // the loader has logged the broken file
    }

    /// <summary>The fish stands one unit above the level's node named "FishSpawn" (older templates: child 2 of child 3).</summary>
    void PlacePlayer()
    {
        var anchor = FindFishSpawn(currentMap!.Node);
        currentPlayer!.Node.Position = anchor.Position + new Vector3(0f, 1f, 0f);
    }

    public static Node FindFishSpawn(Node level)
    {
        foreach (var node in level.SelfAndDescendants())
            if (node.Name == FishSpawnName) return node;
        if (level.ChildCount > 3 && level.GetChild(3).ChildCount > 2) return level.GetChild(3).GetChild(2);
        throw new InvalidOperationException($"level '{level.Name}' has no node named {FishSpawnName}");
    }

    void Retire(Node node)
    {
        node.SetActive(false);
        Runtime.Destroy(node, 0.1f);
    }

    PlayerController? FindTaggedPlayer()
    {
        foreach (var scene in Runtime.Scenes.LoadedScenes)
            foreach (var node in scene.AllNodes())
                if (node.CompareTag("Player"))
                    return node.GetComponent<PlayerController>();
        return null;
    }

    /// <summary>A failed load stops that prepare and goes to the error log; the caller never waits.</summary>
    async void RunLogged(Task task, string what)
    {
        try { await task; }
        catch (ContentException) { } // the loader has already logged the one line naming the file and the problem
        catch (Exception ex) { Runtime.Log.Exception(ex, $"LevelManager.{what}"); }
    }
}
