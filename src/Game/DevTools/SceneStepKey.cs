using Corvalune.Engine.Input;
using Corvalune.Engine.Scenes;

namespace Corvalune.DevTools;

/// <summary>
/// F3 switches scene stepping on and off in development builds. It starts off: holding the pointer
/// is how the player digs, and a dig would otherwise step to the next scene after a second.
/// </summary>
public sealed class SceneStepKey : Component
{
    public ClickForNextScene stepper = null!;

    public Key key = Key.F3;

    protected override void Update()
    {
        if (!Runtime.IsDevelopmentBuild || !Runtime.Input.GetKeyDown(key)) return;
        // After a reload the surviving stepper is the one from the first scene.
        var target = ClickForNextScene.instance ?? stepper;
        target.Enabled = !target.Enabled;
        var on = target.Enabled;
        Runtime.Log.Info(on ? "Scene stepping on: hold the pointer for a second to load the next scene" : "Scene stepping off");
    }
}
