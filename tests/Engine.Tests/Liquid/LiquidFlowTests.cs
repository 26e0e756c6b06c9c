/*
 * Checks how water moves as a whole: a column that collapses and levels out, water that passes an
 * opening, and a ball that floats. Each test runs a scene for some seconds, measures the live
 * particles and compares the result with loose limits. The measured values are also written to the
 * test output, which helps when a limit has to be judged again.
 */
using System.Numerics;
using Corvalune.Engine.Physics;
using Xunit.Abstractions;

namespace Corvalune.Engine.Tests.Liquid;

public sealed class LiquidFlowTests(ITestOutputHelper output)
{
    /// <summary>
    /// Cuts the range into bins, takes the highest particle of each and returns the gap between the
    /// highest and lowest of these tops. Width covers all points, also those outside the range.
    /// Empty bins are skipped, so a dry gap does not show in the spread; with no points in range
    /// Max throws.
    /// </summary>
    static (float Spread, float Width) Surface(IEnumerable<Vector2> points, float from, float to, float bin)
    {
        var list = points.ToList();
        var tops = new List<float>();
        for (float x = from; x < to; x += bin)
        {
            var inBin = list.Where(p => p.X >= x && p.X < x + bin).ToList();
            if (inBin.Count > 0) tops.Add(inBin.Max(p => p.Y));
        }
        return (tops.Max() - tops.Min(), list.Max(p => p.X) - list.Min(p => p.X));
    }

    [Fact]
    public void A_dam_break_column_spreads_and_levels_out()
    {
        var s = new LiquidScene();
        s.Box(6f, 6f);
        var water = s.Spawner("Water", new(-2f, 2.05f), new(2f, 4f), 400);
        // A short run first, so the prefilled particles are live and still close to their start
        // when the width is read.
        s.Seconds(0.04f);
        float startWidth = LiquidScene.Live(water).Max(p => p.Position.X) - LiquidScene.Live(water).Min(p => p.Position.X);

        s.Seconds(6f);

        // Gives 11 bins of 0.5 that end 0.25 short of the walls, where water may stand higher.
        var (spread, width) = Surface(LiquidScene.Live(water).Select(p => p.Position), -2.75f, 2.75f, 0.5f);
        output.WriteLine($"start width {startWidth:F2}, width {width:F2}, surface spread {spread:F3}, max y {LiquidScene.Live(water).Max(p => p.Position.Y):F2}");
        Assert.Equal(400, water.LiveCount);
        Assert.True(width > 5.2f, $"pile width {width}");
        Assert.True(spread < 0.35f, $"surface spread {spread}");
    }

    [Fact]
    public void Water_flows_through_a_channel_dug_into_a_wall()
    {
        var s = new LiquidScene();
        s.Box(8f, 6f);
        var wall = s.Edge("Wall", new(0f, 0f), new(0f, 5f));
        var water = s.Spawner("Water", new(-2f, 1.55f), new(3.6f, 3f), 300);
        s.Seconds(1.5f);
        // Shows that the wall is tight before it is opened; water that had leaked earlier would
        // otherwise be counted as having passed the opening.
        Assert.All(LiquidScene.Live(water), p => Assert.True(p.Position.X < 0f));

        // Digging replaces the wall's collision with one that has an opening at the bottom.
        s.Runtime.DestroyImmediate(wall);
        // The new wall starts at 0.7 instead of 0, which leaves the gap at the bottom.
        s.Edge("Dug wall", new(0f, 0.7f), new(0f, 5f));
        s.Seconds(4f);

        // Counts from 0.1 beyond the wall, so particles still standing in the opening are left
        // out.
        int through = LiquidScene.Live(water).Count(p => p.Position.X > 0.1f);
        output.WriteLine($"through {through} of {water.LiveCount}");
        // Integer division: of 300 particles at least 76 must be through.
        Assert.True(through > water.LiveCount / 4, $"{through} passed the wall");
    }

    [Fact]
    public void A_light_dynamic_body_floats_on_water()
    {
        var s = new LiquidScene();
        s.Box(4f, 6f);
        var water = s.Spawner("Water", new(0f, 1.05f), new(3.8f, 2f), 320);
        s.Seconds(1f);
        var ball = s.Scene.CreateNode("Ball");
        ball.LocalPosition = new Vector3(0f, 3.5f, 0f);
        ball.AddComponent(new Rigidbody2D { bodyType = RigidbodyType2D.Dynamic, mass = 0.3f });
        ball.AddComponent(new CircleCollider2D { radius = 0.3f });

        s.Seconds(5f);

        // Reads the surface more than 1 unit from the middle, where the ball was dropped, so water
        // pushed up around it does not count.
        float surface = LiquidScene.Live(water).Where(p => MathF.Abs(p.Position.X) > 1f).Max(p => p.Position.Y);
        float y = ball.Position.Y;
        output.WriteLine($"ball y {y:F2}, surface {surface:F2}");
        // The ball's lowest point is y - 0.3. With a surface at 2 the three checks together accept
        // a centre between 0.8 and 2.3: off the floor, but still touching the water.
        Assert.True(y - 0.3f > 0.5f, $"ball sank to {y}");
        Assert.True(y - 0.3f < surface, $"ball {y} floats above the surface {surface}");
        Assert.True(y < surface + 0.3f, $"ball {y} is not in the water (surface {surface})");
    }
}
