namespace brevik.Corvalune.Editor;

/// <summary>What a click in the level does.</summary>
public enum EditorTool
{
    /// <summary>Pick an object; drag to move it.</summary>
    Select,

    /// <summary>Paint (or erase) the current material with a round brush.</summary>
    Brush,

    /// <summary>Click corners; a click on the first corner (or Enter) closes the polygon and paints it.</summary>
    Polygon,

    /// <summary>Put the chosen palette object where the click lands.</summary>
    Place,
}
