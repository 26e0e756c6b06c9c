/*
 * Sets up a small UI scene for tests: the constructor makes a runtime that logs to a capturing
 * sink, one scene and a canvas, and the helpers share them. Rects and widgets are built under that
 * canvas unless a parent is given. The pointer and key helpers feed the runtime's own input and
 * then advance frames, so a test can assert on the reaction straight after the call. Pointer
 * positions are screen pixels, which Screen works out from canvas points. WorldPointer counts what
 * a plain component sees of the same input.
 */
using System.Numerics;
using Corvalune.Engine.Input;
using Corvalune.Engine.Logging;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Runtime;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.UI;

namespace Corvalune.Engine.Tests.UI;

/// <summary>A runtime with one canvas on a virtual screen, helpers to build rects and to press the pointer.</summary>
internal sealed class UiWorld
{
    public const float Frame = 1f / 60f;

    public readonly CapturingLogSink LogSink = new();
    public readonly GameRuntime Runtime;
    public readonly Scene Scene;
    public readonly Canvas Canvas;
    public readonly PointerInput Input;

    public UiWorld(float screenWidth = 1080, float screenHeight = 1920)
    {
        Runtime = new GameRuntime(new Log(LogSink)) { ScreenSize = new Vector2(screenWidth, screenHeight) };
        Input = (PointerInput)Runtime.Input;
        Scene = Runtime.Scenes.CreateScene("Test");
        Canvas = NewCanvas("Canvas");
    }

    public Canvas NewCanvas(string name, int sortingOrder = 0)
    {
        var node = Scene.CreateNode(name);
        node.Layer = RenderLayers.UI;
        node.AddComponent<RectTransform>();
        var canvas = node.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>A rect under <paramref name="parent"/> (the canvas when null), centred anchors unless given.</summary>
    public RectTransform Rect(string name, Vector2 size, Vector2 position = default, Node? parent = null, Vector2? anchor = null, Vector2? pivot = null)
    {
        var node = new Node(name) { Layer = RenderLayers.UI };
        var rt = node.AddComponent<RectTransform>();
        // Both anchors get the same point, so the rect keeps the given size instead of stretching
        // with its parent.
        rt.anchorMin = rt.anchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        node.SetParent(parent ?? Canvas.Node, worldPositionStays: false);
        // Set after parenting, so the position is taken against the final parent's anchor.
        rt.anchoredPosition = position;
        return rt;
    }

    public Image Image(string name, Vector2 size, Vector2 position = default, Node? parent = null)
    {
        var image = Rect(name, size, position, parent).Node.AddComponent<Image>();
        // One frame of zero length lets the new component be processed without moving time on.
        Runtime.Run(1, 0f);
        return image;
    }

    public T Control<T>(string name, Vector2 size, Vector2 position = default, Node? parent = null) where T : Component, new()
    {
        var image = Image(name, size, position, parent);
        return image.Node.AddComponent<T>();
    }

    /// <summary>
    /// Time is rounded to whole frames: 0.5 s at the default step runs 30.
    /// </summary>
    public void Run(float seconds, float dt = Frame) => Runtime.Run((int)MathF.Round(seconds / dt), dt);

    public void Frames(int n = 1) => Runtime.Run(n, Frame);

    /// <summary>Screen pixel of a canvas point (origin at the centre, y up).</summary>
    public Vector2 Screen(Vector2 canvasPoint) => Canvas.CanvasToScreen(canvasPoint);

    public void Down(Vector2 screen)
    {
        Input.PointerDown(screen);
        Frames();
    }

    public void MoveTo(Vector2 screen, int steps = 1)
    {
        // Read before the loop, because each move changes PointerPosition. With 4 steps the
        // pointer stops at 1/4, 1/2, 3/4 and the end, one frame each.
        var from = Input.PointerPosition;
        for (int i = 1; i <= steps; i++)
        {
            Input.PointerMove(Vector2.Lerp(from, screen, i / (float)steps));
            Frames();
        }
    }

    public void Up(Vector2 screen)
    {
        Input.PointerUp(screen);
        Frames();
    }

    public void Click(Vector2 screen)
    {
        Down(screen);
        Up(screen);
        // A third frame, after those of the press and the release, for whatever the click set off.
        Frames();
    }

    public void Key(Key key)
    {
        Input.KeyDown(key);
        Frames();
        Input.KeyUp(key);
    }

    public List<UiDrawCommand> Draw()
    {
        var list = new List<UiDrawCommand>();
        UiDrawList.Build(Runtime, list);
        return list;
    }
}

/// <summary>World code: records what the world sees of the pointer each frame.</summary>
internal sealed class WorldPointer : Component
{
    public int TouchFrames, Presses;

    protected internal override void Update()
    {
        // Grows on each frame with a touch, while Presses grows only when button 0 reports going
        // down.
        if (Runtime.Input.TouchCount > 0) TouchFrames++;
        if (Runtime.Input.GetPointerButtonDown(0)) Presses++;
    }
}
