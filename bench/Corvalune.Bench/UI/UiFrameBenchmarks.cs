/*
 * Measures three parts of a UI frame separately on one scene that Setup builds once: building the
 * draw list, hit-testing a point and stepping the animators. Setup fills a canvas with panels and
 * buttons, adds the animated nodes beside it, then runs two frames before measuring starts. The
 * benchmarks share that runtime and call the part they measure directly, so the rest of a runtime
 * tick stays out of their figures.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvalune.Engine.Animation;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;

namespace Corvalune.Bench.UI;

/// <summary>
/// A screen-sized UI of 12 panels with 20 buttons (image and label) each, about 500 UI nodes:
/// building its draw list, hit-testing a press, and stepping 200 animators playing a looping
/// three-track clip with an event.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    GameRuntime _runtime = null!;
    readonly List<UiDrawCommand> _commands = new();
    UiEventSystem _events = null!;
    AnimatorSystem _animators = null!;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new GameRuntime(new Log());
        var scene = _runtime.Scenes.CreateScene("Bench");
        var canvasNode = scene.CreateNode("Canvas");
        canvasNode.AddComponent<RectTransform>();
        canvasNode.AddComponent<Canvas>();
        for (int p = 0; p < 12; p++)
        {
            // The panels share one size and position, so they lie exactly on top of one another.
            var panel = Rect(canvasNode, $"panel{p}", new Vector2(1000, 1800), Vector2.Zero);
            panel.Node.AddComponent<CanvasGroup>().alpha = 0.95f;
            panel.Node.AddComponent<Image>();
            for (int b = 0; b < 20; b++)
            {
                // Three columns 320 apart and rows 140 apart: b = 7 is column 1, row 2, which
                // gives (0, -420).
                var button = Rect(panel.Node, $"button{b}", new Vector2(300, 120), new Vector2(b % 3 * 320 - 320, b / 3 * 140 - 700));
                button.Node.AddComponent<Image>().sprite = "button";
                button.Node.AddComponent<Button>();
                var label = Rect(button.Node, "label", new Vector2(280, 100), Vector2.Zero).Node.AddComponent<Text>();
                label.text = $"Button {b}";
                label.alignment = TextAnchor.MiddleCenter;
            }
        }
        // The position track ends where it starts, but scale and rotation end at 1.2 and 30 and
        // jump back when the clip loops. The event falls halfway through the one-second clip.
        var clip = new AnimationClip("Bob", 1f, true,
        [
            new AnimationTrack("", AnimationProperty.LocalPosition, [new(0, Vector4.Zero), new(0.5f, Vector4.UnitY), new(1, Vector4.Zero)]),
            new AnimationTrack("", AnimationProperty.LocalScale, [new(0, Vector4.One), new(1, new Vector4(1.2f, 1.2f, 1, 0))]),
            new AnimationTrack("", AnimationProperty.LocalEulerZ, [new(0, Vector4.Zero), new(1, new Vector4(30, 0, 0, 0))]),
        ], [new AnimationEvent(0.5f, "OnBob")]);
        var controller = new AnimatorController("bob", "Bob", [new AnimatorState("Bob", clip)], []);
        for (int i = 0; i < 200; i++)
        {
            var n = scene.CreateNode($"fish{i}");
            n.AddComponent<BobReceiver>();
            n.AddComponent<Animator>().Controller = controller;
        }
        _runtime.Run(2);
        // Looked up here and kept in fields, so the lookup is not part of the measured calls.
        _events = UiEventSystem.Of(_runtime);
        _animators = AnimatorSystem.Of(_runtime);
    }

    static RectTransform Rect(Node parent, string name, Vector2 size, Vector2 position)
    {
        var node = new Node(name);
        var rt = node.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        // The node keeps its local values under the new parent; the anchored position follows once
        // the parent it is measured from is in place.
        node.SetParent(parent, worldPositionStays: false);
        rt.anchoredPosition = position;
        return rt;
    }

    [Benchmark]
    public int DrawList()
    {
        // The list is kept between calls, so creating one does not count towards the measured
        // allocations.
        UiDrawList.Build(_runtime, _commands);
        return _commands.Count;
    }

    [Benchmark]
    public Graphic? HitTest() => _events.Raycast(new Vector2(540, 1000));

    [Benchmark]
    public void Animators200() => _animators.FrameStep();

    sealed class BobReceiver : Component
    {
        public int Bobs;

        /// <summary>
        /// The clip's event refers to this method by its name in a string, so a rename has to
        /// change both.
        /// </summary>
        void OnBob() => Bobs++;
    }
}
