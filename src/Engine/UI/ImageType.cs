namespace Corvalune.Engine.UI;

public enum ImageType
{
    Simple,

    /// <summary>Nine-slice: the <see cref="Image.sliceBorder"/> margins keep their size while the centre stretches.</summary>
    Sliced,

    /// <summary>Only the <see cref="Image.fillAmount"/> part is drawn (bars, radial timers).</summary>
    Filled,
}
