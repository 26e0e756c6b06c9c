/*
 * Runs the conveyor's plates and the pointer-driven liquid spout through real runtime frames, in
 * scenes put together in code. World gives each case a fresh runtime and a scene with a main
 * camera. The test then adds its nodes, advances the runtime and reads the result from the
 * components.
 */
using System.Numerics;
using Corvalune.Engine.Liquid;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Physics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Scenes;

namespace Corvalune.Game.Tests.Digging;

public class LevelToolTests
{
    static (GameRuntime Runtime, Scene Scene) World()
    {
        var rt = new GameRuntime(new Log());
        var scene = rt.Scenes.CreateScene("Test");
        var cam = scene.CreateNode("Main Camera");
        cam.Tag = "MainCamera";
        cam.LocalPosition = new Vector3(0f, 0f, -10f);
        cam.AddComponent<Camera>();
        return (rt, scene);
    }

    [Theory]
    [InlineData(-10f, true)]
    [InlineData(-9.99f, false)]
    public void PlatesWrapToTheRightOncePastMinusTen(float x, bool wraps)
    {
        var (rt, scene) = World();
        var plate = scene.CreateNode("plate");
        plate.Position = new Vector3(x, 0f, 0f);
        var body = plate.AddComponent<Rigidbody2D>();
        body.bodyType = RigidbodyType2D.Kinematic;
        var trigger = new Node("trigger");
        trigger.SetParent(plate);
        var shape = trigger.AddComponent<BoxCollider2D>();
        shape.isTrigger = true;
        // Starts switched off, so finding it enabled after the tick shows that the wrap turned it
        // on.
        shape.Enabled = false;
        scene.CreateNode("mover").AddComponent<Mover>().Plates = [plate];

        rt.Tick(0.02f);

        if (wraps)
        {
            // At 1.8 units a second a plate moves 0.036 in this tick, so the ranges here and below
            // leave room for one step after the start or the wrap.
            Assert.InRange(body.position.X, 10.9f, 11f);
            Assert.True(shape.Enabled);
        }
        else
        {
            Assert.InRange(body.position.X, -10.1f, -9.99f);
            Assert.Equal(-1.8f, body.velocity.X, 4);
            Assert.False(shape.Enabled);
        }
    }

    /// <summary>
    /// The speeds do not lie on one straight line: 2 units more distance add 2 from the first case
    /// to the second, but 7 units more add 16 up to the third.
    /// </summary>
    [Theory]
    [InlineData(1f, 7f)]
    [InlineData(3f, 9f)]
    [InlineData(10f, 25f)]
    public void PourSpeedFollowsThePointerDistance(float distance, float speed)
    {
        var (rt, scene) = World();
        var node = scene.CreateNode("pour");
        node.Position = new Vector3(0f, distance, 0f);
        var spawner = node.AddComponent<LiquidSpawner>();
        node.AddComponent<TransformToMouseDirection>();
        var input = (Corvalune.Engine.Input.PointerInput)rt.Input;
        var cam = Camera.Main(rt)!;
        cam.PixelSize = rt.ScreenSize;
        // Puts the pointer over the world origin. The node stands straight above it, so the
        // distance between them is the test's parameter. The pixel size is set first, before the
        // conversion to screen pixels.
        input.PointerMove(cam.WorldToScreenPoint(Vector3.Zero));

        rt.Run(2);

        Assert.Equal(speed, spawner.Speed, 3);
        // The pointer was moved but never pressed, so the speed follows it while nothing pours.
        Assert.False(spawner.IsEmitting);
        Assert.Equal(-1f, node.Up.Y, 3); // the spout points at the pointer below it
    }
}
