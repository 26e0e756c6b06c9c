using brevik.Corvalune.Core;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Scenes;

namespace brevik.Corvalune.Utils;

/// <summary>
/// The full-screen cover of every level reload: fade in, prepare and start the level under the
/// cover, fade out once the new level is in place. Without a usable fade controller (missing, or
/// one whose fade-in never reports full cover) levels reload at once, uncovered, after one error line.
/// </summary>
public sealed class Fading : Component
{
    public static Fading Instance { get; private set; } = null!;

    const string FadeInTrigger = "FadingIn";

    Animator? _anim;

    bool _needFadeOut;

    bool _enabledOnce;

    /// <summary>A fade-in was started and its fade-out has not run yet.</summary>
    public bool NeedFadeOut => _needFadeOut;

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        Instance = this;
        _anim = GetComponent<Animator>();
        if (_anim?.Controller is not { } controller || !controller.UsesTrigger(FadeInTrigger)
            || !controller.States.Any(s => s.Clip?.Events.Any(e => e.Function == nameof(OnAnimationDone)) == true))
        {
            _anim = null;
            Runtime.Log.Error($"The fade overlay '{Node.Name}' has no usable fade controller (it needs a '{FadeInTrigger}' trigger and a clip calling {nameof(OnAnimationDone)}); levels reload without the fade.");
        }
    }

    public void FadingIn()
    {
        _needFadeOut = true;
        if (_anim != null) _anim.SetTrigger(FadeInTrigger);
        else ExeCallback();
    }

    /// <summary>Called by the fade-in clip when the screen is fully covered.</summary>
    public void OnAnimationDone() => ExeCallback();

    public void ExeCallback()
    {
        try
        {
            GameManager.Instance.PrepareGame();
            GameManager.Instance.StartGame();
        }
        catch (Exception ex)
        {
            Runtime.Log.Error("Error while trying to exe myEvent " + ex.Message);
        }
    }

    /// <summary>Called each time a level and its fish are in place; only a pending fade-in is answered.</summary>
    public void FadingOut()
    {
        if (!_needFadeOut) return;
        _needFadeOut = false;
        _anim?.SetTrigger("FadingOut");
        GameManager.Instance.StartGame();
    }
}
