using System.Numerics;
using brevik.Corvalune.GamePlay;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Tweening;
using Corvalune.Engine.UI;

/// <summary>
/// The guiding hand of a level's first dig: when play starts it slides three times from its resting
/// place to <see cref="targetPoint"/>, then hides with its caption.
/// </summary>
public sealed class Tutorail : Component
{
    public string animName = "Idle2";

    public Animator? handSkeleton;

    public Node? targetPoint;

    /// <summary>Divides the move and pause times; a speed of zero or less is refused at load and 1 used.</summary>
    public float speed = 1f;

    public string tutorialContent = "";

    public Node? hand;

    Vector3 _handStartPos;

    public Text? tutorialText;

    bool _started;

    protected override void Awake()
    {
        if (!(speed > 0f))
        {
            Runtime.Log.Error($"Tutorial '{Node.Name}': speed {speed} is not above 0; using 1");
            speed = 1f;
        }
        var level = Node.GetComponentInParent<Level>(includeInactive: true);
        if (level == null) Runtime.Log.Error($"Tutorial '{Node.Name}' is not inside a level; it will not run");
        else level.tutorail = this;
        if (hand != null) _handStartPos = hand.Position;
        if (tutorialText != null) tutorialText.text = tutorialContent;
    }

    /// <summary>Starts the three passes; a second start of the same level's hand does nothing.</summary>
    public void OnStartGame()
    {
        if (_started || hand == null || targetPoint == null) return;
        _started = true;
        float move = 2f / speed, pass = 2.1f / speed;
        TweenRunner.Of(Runtime).Sequence()
            .AppendCallback(() =>
            {
                hand.Position = _handStartPos;
                handSkeleton?.Play(animName);
            })
            .AppendInterval(0.4f)
            .AppendCallback(() => hand.TweenPosition(targetPoint.Position, move))
            .AppendInterval(pass)
            .SetLoops(3)
            .OnComplete(() => Node.SetActive(false));
    }
}
