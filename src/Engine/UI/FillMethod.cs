/*
 * Selects how a filled image grows, which decides what Image.fillOrigin's numbers mean.
 */
namespace Corvalune.Engine.UI;

public enum FillMethod
{
    Horizontal,
    Vertical,
    Radial360,
}
