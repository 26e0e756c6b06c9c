namespace Corvalune.Engine.Rendering;

/// <summary>Render layers by name; "UI" draws in the screen overlay instead of the world.</summary>
public static class RenderLayers
{
    public const int Default = 0;
    public const int UI = 5;

    public static int NameToLayer(string name) => name switch
    {
        "Default" => Default,
        "UI" => UI,
        _ => -1,
    };
}
