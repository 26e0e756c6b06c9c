using System.Globalization;
using brevik.Corvalune.Core;
using brevik.Corvalune.GamePlay;
using Corvalune.Engine.Audio;
using Corvalune.Engine.Content;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;

namespace brevik.Corvalune.Scenes;

/// <summary>
/// Assembles the play scene: the camera, the managers and their authored references. This is the
/// one place where the scene's references are wired.
/// </summary>
public static class GamePlayScene
{
    public const string Name = "GamePlay";

    public const string GameConfigKey = "Config/GameConfig";

    public static void Build(Scene scene, IAssetLoader content)
    {
        var cameraNode = scene.CreateNode("Main Camera");
        cameraNode.Tag = "MainCamera";
        cameraNode.LocalPosition = new(0f, 0f, -10f);
        cameraNode.AddComponent<Camera>();

        var game = scene.CreateNode("GameManager").AddComponent<GameManager>();
        game.gameConfig = RecordOrDefaults<GameConfig>(content, GameConfigKey);
        game.gameConfig.levelList = LevelCatalogue(content);
        game.levelManager = scene.CreateNode("LevelManager").AddComponent<LevelManager>();
        game.soundManager = BuildSound(scene, content);
        game.fxManager = BuildFx(scene, content);
        game.admobManager = BuildAds(scene, content);
        scene.CreateNode("FirebaseManager").AddComponent<FirebaseManager>();
        UiScene.Build(scene, content, game);
        if (scene.Runtime.IsDevelopmentBuild) DevOverlayBuilder.Build(scene);
    }

    /// <summary>
    /// The authored levels in id order, read from the level files themselves so the list and the
    /// keyed templates always describe the same levels. A broken file keeps its place with a plain
    /// water level (its error is logged once by the loader) so later ids keep theirs.
    /// </summary>
    static List<Level> LevelCatalogue(IAssetLoader content)
    {
        var levels = new List<Level>();
        for (int id = 1; content.Exists(string.Format(CultureInfo.InvariantCulture, LevelManager.LevelKeyFormat, id)); id++)
        {
            var key = string.Format(CultureInfo.InvariantCulture, LevelManager.LevelKeyFormat, id);
            try
            {
                levels.Add(content.LoadTemplate(key).GetComponent<Level>() ?? new Node(key).AddComponent<Level>());
            }
            catch (ContentException)
            {
                levels.Add(new Node(key).AddComponent<Level>());
            }
        }
        return levels;
    }

    static SoundManager BuildSound(Scene scene, IAssetLoader content)
    {
        var node = scene.CreateNode("SoundManager");
        var sound = node.AddComponent<SoundManager>();
        var fx = new Node("FxSource");
        fx.SetParent(node);
        sound.audioSource = fx.AddComponent<AudioSource>();
        var music = new Node("MusicSource");
        music.SetParent(node);
        sound.musicSource = music.AddComponent<AudioSource>();
        sound.musicSource.loop = true;
        sound.musicSource.volume = 0.55f;
        // A bad sound file logs one error and leaves that clip silent; the scene still builds.
        var synth = new SoundSynth(scene.Runtime.Log);
        sound.audioClips = synth.LoadAll(Enum.GetValues<SoundType>().Select(t => Path.Combine(content.Root, "sounds", t + ".json")).ToArray());
        return sound;
    }

    static FxManager BuildFx(Scene scene, IAssetLoader content)
    {
        var fx = scene.CreateNode("FxManager").AddComponent<FxManager>();
        fx.fxSmoke = EffectOrNothing(content, "Fx/Smoke");
        fx.fxBomb = EffectOrNothing(content, "Fx/Bomb");
        fx.durtVfx = EffectOrNothing(content, "Fx/Dirt");
        fx.sharkBiteVfx = EffectOrNothing(content, "Fx/SharkBite");
        return fx;
    }

    /// <summary>A broken or missing record plays on the built-in defaults; the loader has logged the one error naming the file.</summary>
    static T RecordOrDefaults<T>(IAssetLoader content, string key) where T : class, new()
    {
        try { return content.LoadRecord<T>(key); }
        catch (ContentException) { return new T(); }
    }

    /// <summary>A broken effect template becomes an empty node: the effect is not seen, the game goes on (the loader has logged why).</summary>
    static Node EffectOrNothing(IAssetLoader content, string key)
    {
        try { return content.LoadTemplate(key); }
        catch (ContentException) { return new Node(key); }
    }

    static AdmobManager BuildAds(Scene scene, IAssetLoader content)
    {
        var ads = scene.CreateNode("AdmobManager").AddComponent<AdmobManager>();
        var config = RecordOrDefaults<AdConfig>(content, AdConfig.Key);
        ads.androidRewardedId = config.androidRewardedId;
        ads.iosRewardedId = config.iosRewardedId;
        ads.isTestAdUnit = config.isTestAdUnit;
        ads.testDeviceId = config.testDeviceId;
        return ads;
    }
}
