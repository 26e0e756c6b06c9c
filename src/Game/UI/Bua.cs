using System.Numerics;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Tweening;

namespace brevik.Corvalune.UI;

/// <summary>
/// The hammer figure of the castle screen: stands on the item being built, hammers five times
/// (one <see cref="footstepEventName"/> event of its animation each), then runs the build's
/// completion and hides.
/// </summary>
public sealed class Bua : Component
{
    public const string AnimationName = "Bua dap";

    public const int Hits = 5;

    /// <summary>The animation event that marks one hit.</summary>
    public string footstepEventName = "OnBullet";

    /// <summary>The figure's animation; taken from its own node when first needed.</summary>
    public Animator? skeleton;

    /// <summary>Hit effect, restarted on every hit.</summary>
    public Node? buaFx;

    /// <summary>A build whose hits have not all come by then completes anyway, so the screen never stays without its buttons.</summary>
    public float giveUpSeconds = 6f;

    int _fireTimes;

    Action? _callback;

    int _build;

    public int FireTimes => _fireTimes;

    /// <summary>True from the start of a build until its completion has run.</summary>
    public bool IsBuilding => _callback != null;

    protected override void Awake() => buaFx?.SetActive(false);

    protected override void Start() => Skeleton();

    // Also looked up here: the figure is hidden until the first build, so its Start has not run yet.
    Animator? Skeleton() => skeleton ??= GetComponent<Animator>();

    /// <summary>Walks to <paramref name="fxPos"/> (a local position) and hammers; <paramref name="callback"/> runs after the fifth hit.</summary>
    public void OnExecuteBuilding(Action callback, Vector3 fxPos)
    {
        Node.LocalPosition = fxPos;
        _fireTimes = 0;
        _callback = callback;
        int build = ++_build;
        Node.SetActive(true);
        var animation = Skeleton();
        if (animation == null)
        {
            Runtime.Log.Error($"Bua on '{Node.Name}' has no animation; the build completes without hammering");
            CompleteNow();
            return;
        }
        animation.Play(AnimationName);
        TweenRunner.Of(Runtime).Delay(giveUpSeconds, () =>
        {
            if (build != _build || _callback == null) return;
            Runtime.Log.Error($"Bua: only {_fireTimes} of {Hits} hits came in {giveUpSeconds} s; completing the build");
            CompleteNow();
        });
    }

    /// <summary>Receives the animation's events; only <see cref="footstepEventName"/> counts as a hit.</summary>
    public void HandleEvent(string eventName)
    {
        if (eventName != footstepEventName || _callback == null) return;
        Runtime.Log.Info("Show fx bua");
        if (buaFx != null)
        {
            buaFx.SetActive(false);
            buaFx.SetActive(true);
        }
        _fireTimes++;
        if (_fireTimes >= Hits) CompleteNow();
    }

    /// <summary>Runs the pending completion at once and hides the figure (the screen closing mid-build does this).</summary>
    public void CompleteNow()
    {
        var callback = _callback;
        _callback = null;
        _build++;
        try { callback?.Invoke(); }
        finally { Node.SetActive(false); }
    }
}
