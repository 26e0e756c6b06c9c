using System.Numerics;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.UI;

/// <summary>
/// Root of a UI tree drawn over the world. Canvas space is the canvas node's local space in
/// reference pixels: origin at the screen centre, y up, so a UI node's <see cref="Node.Position"/>
/// is a canvas-space point when the canvas node sits untransformed at the scene root. A canvas
/// below another canvas is laid out as an ordinary rect of its parent.
/// </summary>
public sealed class Canvas : Component
{
    public Vector2 referenceResolution = new(1080, 1920);

    public CanvasMatch match = CanvasMatch.Height;

    /// <summary>Higher orders draw on top and are hit first.</summary>
    public int sortingOrder;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = Node.Scene?.Runtime.ScreenSize ?? referenceResolution;
            float byHeight = screen.Y / MathF.Max(1f, referenceResolution.Y);
            if (match == CanvasMatch.Height) return MathF.Max(1e-4f, byHeight);
            return MathF.Max(1e-4f, MathF.Min(byHeight, screen.X / MathF.Max(1f, referenceResolution.X)));
        }
    }

    /// <summary>Size of the whole screen in canvas units.</summary>
    public Vector2 Size => (Node.Scene?.Runtime.ScreenSize ?? referenceResolution) / ScaleFactor;

    public bool IsRootCanvas => Node.Parent?.GetComponentInParent<Canvas>(includeInactive: true) == null;

    /// <summary>Canvas point (canvas node's local space) to screen pixels, y down.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => Space.ToScreen(canvasPoint);

    public Vector2 ScreenToCanvas(Vector2 screenPoint) => Space.ToCanvas(screenPoint);

    internal CanvasSpace Space => new((Node.Scene?.Runtime.ScreenSize ?? referenceResolution) * 0.5f, ScaleFactor);

    protected internal override void OnEnable() => UiEventSystem.Of(Runtime).AddCanvas(this);

    protected internal override void OnDisable() => UiEventSystem.Of(Runtime).RemoveCanvas(this);
}
