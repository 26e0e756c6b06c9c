using System.Collections;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Tweening;
using Corvalune.Engine.UI;

/// <summary>The boot screen: a loading bar while the play scene loads additively, then a fade to transparent.</summary>
public sealed class Splash : Component
{
    public Image? loadingProgress;

    public CanvasGroup? canvasGroup;

    public Text? progressText;

    float _currentLoadingProgress;

    readonly string nextSceneToLoad = "GamePlay";

    public float CurrentLoadingProgress => _currentLoadingProgress;

    protected override void Start()
    {
        var bar = loadingProgress!;
        bar.fillAmount = 0f;
        TweenRunner.Of(Runtime)
            .To(() => bar.fillAmount, v => bar.fillAmount = v, 0.2f, 0.5f)
            .SetEase(Ease.Linear)
            .OnComplete(() => StartCoroutine(LoadScene()));
    }

    IEnumerator LoadScene()
    {
        var op = Runtime.Scenes.LoadAsync(nextSceneToLoad, additive: true);
        while (!op.IsDone)
        {
            if (op.Error != null)
            {
                // A load that failed is said plainly instead of a bar that waits for ever; the log has the details.
                progressText!.text = "Could not start. See the log.";
                yield break;
            }
            float p = Math.Clamp(op.Progress / 0.9f + 0.2f, 0f, 1f);
            if (p > 0.1f) p -= 0.1f;
            _currentLoadingProgress = p;
            loadingProgress!.fillAmount = p;
            progressText!.text = $"Loading... {(int)MathF.Floor(loadingProgress.fillAmount * 100f)}%";
            yield return null;
        }
        Runtime.Scenes.SetActiveScene(Runtime.Scenes.GetSceneByName(nextSceneToLoad)!);
        var group = canvasGroup!;
        group.blocksRaycasts = false; // the play scene is live: the fading boot screen must not eat clicks
        TweenRunner.Of(Runtime).To(() => group.alpha, v => group.alpha = v, 0f, 1.5f);
    }
}
