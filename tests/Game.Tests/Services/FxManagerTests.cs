/*
 * Checks that FxManager puts a copy of the right template at a given position and removes it when
 * its lifetime ends. The templates are built by hand and never join the scene; spawned copies
 * appear as root nodes with "(Clone)" added to the name, which is how the tests find them. Time
 * moves in 0.02 s frames, so a lifetime is bracketed by one check just before its end and one just
 * after.
 */
using System.Numerics;
using brevik.Corvalune.Core;
using Corvalune.Engine.Scenes;

namespace Corvalune.Game.Tests.Services;

public sealed class FxManagerTests : IDisposable
{
    readonly ServiceWorld _world = new();
    readonly FxManager _fx;

    public FxManagerTests()
    {
        _fx = _world.Add<FxManager>("FxManager");
        _fx.fxSmoke = Template("Smoke");
        _fx.fxBomb = Template("Bomb");
        _fx.durtVfx = Template("Dirt");
        _fx.sharkBiteVfx = Template("SharkBite");
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// The rotation shows that a spawned copy is reset to identity rather than keeping the
    /// template's, and the child shows that the whole subtree is copied.
    /// </summary>
    static Node Template(string name)
    {
        var node = new Node(name);
        node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        new Node("Puff").SetParent(node);
        return node;
    }

    /// <summary>
    /// Throws when two live copies share the name, so it suits only tests that spawn one of a kind.
    /// </summary>
    Node? Live(string name) => _world.Scene.RootNodes.SingleOrDefault(n => n.Name == name + "(Clone)" && !n.IsDestroyed);

    [Theory]
    [InlineData("Smoke", 2f)]
    [InlineData("Bomb", 2f)]
    [InlineData("Dirt", 3f)]
    [InlineData("SharkBite", 2f)]
    public void Each_effect_appears_at_the_position_unrotated_and_lives_its_lifetime(string name, float lifetime)
    {
        var at = new Vector3(1.5f, -2f, -2f);
        Action<Vector3> spawn = name switch
        {
            "Smoke" => _fx.SpawnFxSmoke,
            "Bomb" => _fx.SpawnBomb,
            "Dirt" => _fx.SpawnDurtVfx,
            _ => _fx.SpawnSharkBiteVfx,
        };
        spawn(at);
        var copy = Live(name);
        Assert.NotNull(copy);
        Assert.Null(copy.Parent);
        Assert.Equal(at, copy.Position);
        Assert.Equal(Quaternion.Identity, copy.Rotation);
        Assert.Single(copy.Children);

        // For a 2 s effect this is frame 95, and the next 0.12 s reaches frame 101, or 2.02 s,
        // when the copy must be gone.
        _world.Seconds(lifetime - 0.1f);
        Assert.NotNull(Live(name));
        _world.Seconds(0.12f);
        Assert.Null(Live(name));
        Assert.True(copy.IsDestroyed);
    }

    [Fact]
    public void A_smoke_spawned_just_before_the_level_is_replaced_still_goes_2_seconds_after_spawning()
    {
        var level = _world.Scene.CreateNode("Level_3(Clone)");
        var liquid = new Node("Water");
        liquid.SetParent(level);
        liquid.LocalPosition = new Vector3(2f, 1f, 0f);
        _world.Seconds(1f);

        _fx.SpawnFxSmoke(liquid.Position);
        // The level goes 0.1 s later, taking its children with it; the smoke survives because it
        // is a root node and not a child of the liquid.
        _world.Runtime.Destroy(level, 0.1f);
        _world.Runtime.Scenes.ActiveScene!.CreateNode("Level_4(Clone)");
        _world.Seconds(0.5f);
        Assert.True(level.IsDestroyed);
        Assert.NotNull(Live("Smoke"));
        // 1.98 s after the spawn; the 0.04 s that follow bring it to 2.02 s.
        _world.Seconds(1.48f);
        Assert.NotNull(Live("Smoke"));
        _world.Seconds(0.04f);
        Assert.Null(Live("Smoke"));
    }

    [Fact]
    public void Effects_spawned_together_are_separate_copies()
    {
        _fx.SpawnFxSmoke(Vector3.Zero);
        _fx.SpawnFxSmoke(Vector3.One);
        Assert.Equal(2, _world.Scene.RootNodes.Count(n => n.Name == "Smoke(Clone)"));
        _world.Seconds(2.02f);
        Assert.DoesNotContain(_world.Scene.RootNodes, n => n.Name == "Smoke(Clone)");
    }
}
