using Corvalune.Engine.Scenes;

/// <summary>
/// Holding the pointer steps through the build list: more than a second after a scene has
/// loaded, the next one (wrapping round) replaces it. One instance survives scene loads; later
/// copies remove themselves. With no scenes to load it warns once, not every held frame.
/// </summary>
public sealed class ClickForNextScene : Component
{
    public const float HoldAfterLoadSeconds = 1f;

    public const string NoScenesWarning = "No scenes to load: No scenes in Build Settings.";

    public static ClickForNextScene? instance;

    /// <summary>Build index of the scene this component loaded last.</summary>
    public int lvl;

    Scene? _scene;
    float _sceneSince;
    bool _warned;

    protected override void OnEnable()
    {
        if (instance != null && instance != this && !instance.IsDestroyed)
        {
            Runtime.Destroy(Node);
            return;
        }
        instance = this;
        Runtime.Scenes.DontDestroyOnLoad(Node);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        var clock = Runtime.Clock;
        var active = Runtime.Scenes.ActiveScene;
        if (active != _scene)
        {
            _scene = active;
            _sceneSince = clock.UnscaledTime;
        }
        var input = Runtime.Input;
        bool held = input.GetPointerButton(0) || input.TouchCount > 0;
        if (!held || clock.UnscaledTime - _sceneSince <= HoldAfterLoadSeconds) return;

        var scenes = Runtime.Scenes.BuildList;
        if (scenes.Count == 0)
        {
            if (!_warned) Runtime.Log.Info(NoScenesWarning);
            _warned = true;
            return;
        }
        lvl = (lvl + 1) % scenes.Count;
        _sceneSince = clock.UnscaledTime; // wait a full second again before the next step
        Runtime.Scenes.LoadAsync(scenes[lvl], additive: false);
    }
}
