/*
 * Checks the fish's looks and poses against the real content. One test loads each skin's template
 * and compares its controller, materials and sprite with the art on disk. The others let a fish in
 * a played level meet its fate, run the host for a set time and read the model's animator or the
 * body's transform.
 */
using brevik.Corvalune.GamePlay;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Game.Tests.Support;
using Corvalune.Hosting;

namespace Corvalune.Game.Tests.Fish;

public class FishAnimationTests
{
    /// <summary>
    /// Throws instead of returning null, so a model without an animator fails with a clear message
    /// rather than a null reference later.
    /// </summary>
    static Animator ModelAnimator(PlayerController fish) =>
        fish.playerModel!.GetComponent<Animator>() ?? throw new Xunit.Sdk.XunitException("the fish's model has no animator");

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public async Task EverySkinAnimatesItsModelAndDrawsItsOwnArt(int skin)
    {
        using var p = new PlayingLevel(start: false);
        var load = p.Game.levelManager.GetPlayerPre(skin);
        // The load needs the host's frames to finish, and nothing steps the host during an await.
        // It is therefore run to completion first, and the await only unwraps the result.
        Assert.True(p.Host.RunUntil(() => load.IsCompleted, 5f));
        var template = await load;
        var fish = template.GetComponent<PlayerController>()!;

        var animator = ModelAnimator(fish);
        var controller = p.Host.Runtime.Services.Get<AnimationLibrary>().FindController(animator.controllerName!);
        Assert.NotNull(controller);
        foreach (var trigger in new[] { "idle", "victory", "die", "die_by_source", "laugh", "sad" })
            Assert.True(controller!.UsesTrigger(trigger), $"no transition on '{trigger}'");

        var looks = new string?[] { fish.normalMat!.Texture, fish.deadByLavaMath!.Texture, fish.deadByPoisonMat!.Texture };
        Assert.Equal(new string?[] { $"fish_{skin}", $"fish_{skin}_lava", $"fish_{skin}_poison" }, looks);
        Assert.Equal($"fish_{skin}", template.GetComponentInChildren<SpriteRenderer>()!.sprite);
        foreach (var key in looks)
            Assert.True(File.Exists(Path.Combine(ContentLocator.Find(), "sprites", key + ".svg")), $"no art for '{key}'");
    }

    /// <summary>
    /// Both the bite and the win are given a delay of 0.25 seconds, so the rows sample either side
    /// of it: still Idle at 0.2, changed at 0.3. Lava has no delay and shows within 0.05. The
    /// victory pose is over by 2 seconds.
    /// </summary>
    [Theory]
    [InlineData("lava", 0.05f, "DieBySource")]
    [InlineData("enemy", 0.2f, "Idle")]
    [InlineData("enemy", 0.3f, "Die")]
    [InlineData("win", 0.2f, "Idle")]
    [InlineData("win", 0.3f, "Victory")]
    [InlineData("win", 2f, "Idle")]
    public void TheFishsFateDrivesItsPose(string fate, float seconds, string state)
    {
        using var p = new PlayingLevel();
        switch (fate)
        {
            case "lava":
                var lava = p.Host.Runtime.CreateNode("lava");
                lava.Tag = "Trap_Lava";
                p.Fish.OnHitLava(lava);
                break;
            case "enemy": p.Fish.OnHitByEnemy(0.25f); break;
            default: p.Fish.WinGame(0.25f, false); break;
        }
        p.Host.RunSeconds(seconds);
        Assert.Equal(state, ModelAnimator(p.Fish).CurrentState);
        Assert.Empty(p.Host.Errors);
    }

    [Fact]
    public void ADeathRollEndsBellyUpAndLower()
    {
        using var p = new PlayingLevel();
        var body = p.Fish.playerModel!.GetChild(0);
        p.Fish.OnHitByEnemy(0.25f);
        p.Host.RunSeconds(2f);
        // The absolute value accepts a roll ending at 180 or at -180, which are the same pose.
        Assert.Equal(180f, MathF.Abs(body.LocalEulerAngles.Z), 1f);
        Assert.True(body.LocalPosition.Y < -0.1f, $"the body rests at {body.LocalPosition.Y}");
    }
}
