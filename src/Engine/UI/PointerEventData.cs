using System.Numerics;

namespace Corvalune.Engine.UI;

/// <summary>The pointer as a control sees it, in screen pixels (y down).</summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>The graphic the press landed on.</summary>
    public Graphic? PressTarget { get; internal set; }

    /// <summary>Screen pixels per canvas unit of the canvas that took the press.</summary>
    public float CanvasScale { get; internal set; } = 1f;
}
