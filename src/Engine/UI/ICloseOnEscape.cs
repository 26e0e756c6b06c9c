namespace Corvalune.Engine.UI;

/// <summary>
/// A component under a canvas that Esc closes. Only the topmost active one is called: highest
/// canvas sorting order, then the latest in tree order (what draws on top).
/// </summary>
public interface ICloseOnEscape
{
    void CloseOnEscape();
}
