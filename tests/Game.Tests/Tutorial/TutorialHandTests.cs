/*
 * Checks the pointing hand that a tutorial shows in a level: how long it runs, which speeds it
 * accepts and what happens outside a level. Hand builds one by code and hangs it in the loaded map
 * or straight in the scene. The levels are loaded but not started, so each test decides when
 * StartGame sets the hand going.
 */
using System.Numerics;
using brevik.Corvalune.GamePlay;
using Corvalune.Engine.Scenes;
using Corvalune.Game.Tests.Support;

namespace Corvalune.Game.Tests.Tutorial;

public class TutorialHandTests
{
    /// <summary>A hand placed in the loaded level, as a template would carry it.</summary>
    static Tutorail Hand(PlayingLevel p, float speed, bool inLevel = true)
    {
        var root = new Node("Tutorial");
        var hand = new Node("Hand");
        hand.SetParent(root);
        var target = new Node("Target") { LocalPosition = new Vector3(2f, -3f, 0f) };
        target.SetParent(root);
        var t = root.AddComponent<Tutorail>();
        t.hand = hand;
        t.targetPoint = target;
        t.speed = speed;
        // Joining the tree comes last, so the component already has its hand, target and speed
        // when it enters the scene.
        if (inLevel) root.SetParent(p.Game.levelManager.currentMap!.Node);
        else p.Host.Runtime.Scenes.ActiveScene!.Add(root);
        return t;
    }

    /// <summary>
    /// Doubling the speed does not halve a pass: both rows fit 0.4 seconds fixed plus 2.1 seconds
    /// divided by the speed, and three passes make the total.
    /// </summary>
    [Theory]
    [InlineData(1f, 2.5f, 7.5f)]
    [InlineData(2f, 1.45f, 4.35f)]
    public void ThreePassesThenTheHandHides(float speed, float pass, float total)
    {
        using var p = new PlayingLevel(start: false);
        var t = Hand(p, speed);
        Assert.Same(t, p.Game.levelManager.currentMap!.tutorail);
        p.Game.StartGame();
        p.Game.StartGame(); // a second start of the same level does not restart the hand
        var hidden = p.SecondsUntil(() => !t.Node.ActiveSelf, 10f);
        Assert.InRange(hidden!.Value, total - 0.05f, total + 0.05f);
        Assert.Equal(total, 3 * pass, 0.01f);
        // The hand ends at the target's X of 2.
        Assert.Equal(2f, t.hand!.Position.X, 0.05f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void ASpeedOfZeroOrLessIsRefusedAndOneUsed(float speed)
    {
        using var p = new PlayingLevel(start: false);
        var t = Hand(p, speed);
        Assert.Equal(1f, t.speed);
        Assert.Single(p.Host.Errors);
        p.Game.StartGame();
        // At the substituted speed of 1 the run takes 7.5 seconds, so a limit of 8 is enough.
        Assert.NotNull(p.SecondsUntil(() => !t.Node.ActiveSelf, 8f));
    }

    [Fact]
    public void AHandOutsideALevelLogsOneErrorAndNeverRuns()
    {
        using var p = new PlayingLevel(start: false);
        var t = Hand(p, 1f, inLevel: false);
        Assert.Single(p.Host.Errors);
        Assert.Null(p.Game.levelManager.currentMap!.tutorail);
        p.Game.StartGame();
        // This is longer than a full run of 7.5 seconds, so a hand that had been started would be
        // hidden by now.
        p.Host.RunSeconds(8f);
        Assert.True(t.Node.ActiveSelf);
    }

    [Fact]
    public void TheFirstNewLevelShowsItsHandWithItsCaption()
    {
        using var p = new PlayingLevel(6, start: false);
        var t = p.Game.levelManager.currentMap!.tutorail;
        Assert.NotNull(t);
        Assert.Equal("Dig down to the star!", t!.tutorialText!.text);
    }
}
