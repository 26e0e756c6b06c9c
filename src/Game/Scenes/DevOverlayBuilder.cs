using brevik.Corvalune.Utils;
using Corvalune.DevTools;
using Corvalune.Engine.Scenes;

namespace brevik.Corvalune.Scenes;

/// <summary>The development overlays of the play scene: frame time, Space for a screenshot, NEXT to reload, F3 for scene stepping.</summary>
public static class DevOverlayBuilder
{
    public static void Build(Scene scene)
    {
        var node = scene.CreateNode("DevOverlays");
        node.AddComponent<FpsDisplay>();
        node.AddComponent<screenshot>();
        node.AddComponent<ReloadScene>().targetSceneName = GamePlayScene.Name;
        var stepper = scene.CreateNode("ClickForNextScene").AddComponent<ClickForNextScene>();
        stepper.Enabled = false;
        node.AddComponent<SceneStepKey>().stepper = stepper;
    }
}
