/*
 * Builds three separate canvases whose sorting orders put them above the main one: the fade cover,
 * the rewarded video and the profile notice. Each method returns the component that runs its
 * overlay. For the video and the notice that component sits on the canvas and holds a reference to
 * a panel that starts inactive. The fade cover instead stays active and starts fully transparent,
 * with its group, animator and Fading component together on one node.
 */
using System.Numerics;
using brevik.Corvalune.UI;
using brevik.Corvalune.Utils;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;
using static brevik.Corvalune.Scenes.UiWidgets;

namespace brevik.Corvalune.Scenes;

/// <summary>The canvases above the screens: the fade cover of level reloads and the desktop's rewarded video.</summary>
public static class UiOverlayBuilder
{
    /// <summary>
    /// These three orders must stay above UiScene.MainSortingOrder, which is 10, and keep their
    /// sequence: the video covers a fade, and the notice stays readable over both.
    /// </summary>
    public const int FadeSortingOrder = 50;
    public const int VideoSortingOrder = 60;
    public const int NoticeSortingOrder = 70;

    /// <summary>
    /// The name looked up in the animation library, so it must match a controller loaded there.
    /// </summary>
    public const string FadeController = "Fade";

    public static Fading BuildFade(Scene scene, AnimationLibrary animations)
    {
        var canvas = UiScene.CanvasNode(scene, "FadeCanvas", FadeSortingOrder);
        var cover = Stretch(canvas, "Fade");
        UiWidgets.Image(cover, null, Color.FromHex("#0b2a47"), raycast: true);
        // One alpha for the whole cover, so the background, fish and caption fade together; 0
        // makes it start invisible.
        var group = cover.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        Icon(cover, "Fish", "fish_1", new Vector2(0f, 40f), 260f);
        Label(cover, "Caption", "Loading...", new Vector2(0f, -150f), new Vector2(800f, 80f), 56f, Color.White, bold: true);
        var animator = cover.AddComponent<Animator>();
        animator.Controller = animations.FindController(FadeController);
        // Added last, when the canvas group and the animator with its controller are already on
        // the node.
        return cover.AddComponent<Fading>();
    }

    public static VideoOverlay BuildVideo(Scene scene)
    {
        var canvas = UiScene.CanvasNode(scene, "VideoCanvas", VideoSortingOrder);
        // Placed on the canvas, not on the panel, so hiding the panel does not deactivate the
        // overlay's own node.
        var overlay = canvas.AddComponent<VideoOverlay>();
        var panel = Stretch(canvas, "VideoPanel");
        UiWidgets.Image(panel, null, new Color(0.02f, 0.03f, 0.06f, 0.97f), raycast: true);
        overlay.panel = panel;

        Label(Rect(panel, "Heading", new Vector2(0f, 480f), new Vector2(800f, 90f)), "Rewarded video", 60f, new Color(1f, 1f, 1f, 0.7f), bold: true);
        var screen = Rect(panel, "Screen", new Vector2(0f, 80f), new Vector2(900f, 520f));
        Panel(screen);
        Icon(screen, "Play", "icon_video", Vector2.Zero, 220f);
        overlay.countdownText = Label(panel, "Countdown", "Reward in 5…", new Vector2(0f, -300f), new Vector2(900f, 120f), 80f, Color.White, bold: true);

        var close = UiWidgets.Button(panel, "BtnClose", TopRight, new Vector2(-180f, -110f), new Vector2(300f, 120f), "button_blue", overlay.OnClickClose);
        overlay.closeLabel = Caption(close, "Skip video", 50f, new Vector2(0f, 2f));
        // Esc and the close button both go through the overlay's handler instead of hiding the
        // panel directly, so leaving early is decided in one place.
        panel.AddComponent<EscapeAction>().onEscape.AddListener(overlay.OnClickClose);
        panel.SetActive(false);
        return overlay;
    }

    /// <summary>The line that says the profile is not being saved; above everything, never in the way of a click.</summary>
    public static ProfileNotice BuildProfileNotice(Scene scene)
    {
        var canvas = UiScene.CanvasNode(scene, "NoticeCanvas", NoticeSortingOrder);
        var notice = canvas.AddComponent<ProfileNotice>();
        var panel = Rect(canvas, "ProfileNotice", Bottom, new Vector2(0f, 80f), new Vector2(1000f, 112f));
        // Unlike the fade and video covers, this image does not ask for raycasts, which is what
        // lets clicks through to the screens below.
        UiWidgets.Image(panel, null, new Color(0.45f, 0.08f, 0.06f, 0.88f));
        notice.message = Label(Rect(panel, "Text", Vector2.Zero, new Vector2(940f, 100f)), "", 30f, Color.White, bold: true);
        // The text is filled in later and may be longer than the 940-unit line, so it has to wrap.
        notice.message.wrap = true;
        notice.panel = panel;
        panel.SetActive(false);
        return notice;
    }
}
