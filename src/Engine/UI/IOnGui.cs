namespace Corvalune.Engine.UI;

/// <summary>A component that draws on the development overlay; called once a frame while it runs.</summary>
public interface IOnGui
{
    void OnGUI(IImmediateGui gui);
}
