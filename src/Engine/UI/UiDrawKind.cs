namespace Corvalune.Engine.UI;

public enum UiDrawKind
{
    /// <summary>The sprite stretched over the rect (or fitted, with <see cref="UiDrawCommand.PreserveAspect"/>); no sprite is a solid rect.</summary>
    Image,

    /// <summary>Only the fill part: see the fill fields.</summary>
    FilledImage,

    /// <summary>Nine-slice with <see cref="UiDrawCommand.SliceBorder"/>.</summary>
    SlicedImage,

    /// <summary>One line of text, placed horizontally in the rect by the alignment; the rect is one line high.</summary>
    Text,
}
