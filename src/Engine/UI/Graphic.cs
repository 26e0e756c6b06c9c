using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.UI;

/// <summary>Something a canvas draws inside its node's rect; a raycast target takes pointer presses.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;

    /// <summary>Whether presses on this graphic are hit; fully transparent graphics are never hit.</summary>
    public bool raycastTarget = true;

    /// <summary>
    /// Multiplied into <see cref="color"/> when drawn; a control's state colour lives here so it never
    /// overwrites the authored colour.
    /// </summary>
    public Color TintColor { get; set; } = Color.White;

    public RectTransform rectTransform => Node.GetComponent<RectTransform>() ?? (RectTransform)Node.AddComponent(new RectTransform());

    protected internal override void Awake() => _ = rectTransform;
}
