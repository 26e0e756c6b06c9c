using System.Numerics;
using brevik.Corvalune.Core;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;

/// <summary>
/// The button of every screen: grows while pressed, clicks audibly, swaps sprites between its
/// enabled and disabled looks, and on video buttons shows a waiting mark while no video is ready.
/// </summary>
public sealed class CustomButton : Button
{
    /// <summary>Sprite of the enabled look; none keeps what the image shows.</summary>
    public string? imgNormal;

    public string? imgDisable;

    public string? imgPressed;

    /// <summary>The waiting mark of a video button.</summary>
    public Node? fetchIcon;

    public float scaleValue = 1.1f;

    /// <summary>The scale a release returns to, taken when the button first wakes.</summary>
    public Vector3 oriScale;

    protected override void Awake()
    {
        base.Awake();
        oriScale = Node.LocalScale;
        onClick.AddListener(() => GameManager.Instance.soundManager.PlayFxSound(SoundType.CLICK_ON_BTN));
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // From the current scale, so a second press before the release grows it again.
        if (IsInteractable()) Node.LocalScale *= scaleValue;
        OnStartScale();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        if (IsInteractable()) Node.LocalScale = oriScale;
        OnScaleEnd();
    }

    /// <summary>The pressed look, while the press lasts.</summary>
    public void OnStartScale()
    {
        if (IsInteractable() && imgPressed != null && image != null) image.sprite = imgPressed;
    }

    /// <summary>Back to the enabled look when the press ends.</summary>
    public void OnScaleEnd()
    {
        if (IsInteractable() && imgNormal != null && image != null) image.sprite = imgNormal;
    }

    public void SetDisable()
    {
        interactable = false;
        if (imgDisable != null && image != null) image.sprite = imgDisable;
    }

    public void SetEnable()
    {
        interactable = true;
        if (imgNormal != null && image != null) image.sprite = imgNormal;
    }

    public void UpdateContent(bool isEnable, bool isVideoBtn)
    {
        if (isEnable) SetEnable();
        else SetDisable();
        if (isVideoBtn) fetchIcon?.SetActive(!isEnable);
    }
}
