/*
 * Turns the node towards the pointer each frame, sets the pour speed from the pointer's distance
 * and switches the LiquidSpawner on the same node on or off with pointer button 0. Without a
 * spawner or a main camera, Update does nothing.
 */
using System.Numerics;
using Corvalune.Engine.Liquid;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;

/// <summary>A liquid spawner aimed by the pointer that pours while the pointer is held down.</summary>
public sealed class TransformToMouseDirection : Component
{
    public LiquidSpawner? w2;

    public Vector3 dir;

    protected override void Start()
    {
        w2 = GetComponent<LiquidSpawner>();
        if (w2 == null) return;
        w2.IsEmitting = false;
        w2.StopRequested = true;
    }

    protected override void Update()
    {
        var camera = Camera.Main(Runtime);
        if (w2 == null || camera == null) return;
        var input = Runtime.Input;
        var m = camera.ScreenToWorldPoint(new Vector3(input.PointerPosition, 0f));
        dir = Node.Position - m;
        dir.Z = 0f;
        // dir runs from the pointer to the node, hence the minus sign.
        Node.Up = -dir;
        // A distance of 5 gives 15; at 1 the lower limit of 7 applies.
        w2.Speed = Math.Clamp(dir.Length() * 3f, 7f, 25f);
        if (input.GetPointerButton(0))
        {
            if (!w2.IsEmitting) w2.StartEmitting(w2.DefaultCount);
        }
        else if (w2.IsEmitting)
        {
            w2.IsEmitting = false;
            w2.StopRequested = true;
        }
    }
}
