namespace Corvalune.Engine.Animation;

/// <summary>What a track drives on its node. Sprite and Active are stepped; the rest interpolate linearly.</summary>
public enum AnimationProperty
{
    LocalPosition,

    /// <summary>Rotation about z in degrees (the only axis a 2D node turns on).</summary>
    LocalEulerZ,

    LocalScale,

    /// <summary>Colour of the node's UI graphic, else of its renderer.</summary>
    Color,

    /// <summary>Opacity of the node's canvas group, else its UI graphic's colour, else its renderer's colour.</summary>
    Alpha,

    /// <summary>Art key of the node's image or sprite renderer.</summary>
    Sprite,

    Active,
}
