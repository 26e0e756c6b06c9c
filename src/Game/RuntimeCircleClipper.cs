/*
 * Turns the first touch into a polygon in terrain coordinates and hands itself to the terrain as
 * the clip shape. The IClip members answer from the touch phase, the current and previous points
 * and the touch line, so Update sets all of these before ExecuteClip. The previous point moves on
 * only after the cut, because the capsule and its bounds span both points.
 */
using System.Numerics;
using brevik.Corvalune.Core;
using brevik.Corvalune.GamePlay;
using Clipper2Lib;
using Corvalune.Engine.Input;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;
using Corvalune.Engine.Terrain;

/// <summary>
/// The player's digging tool: while a level is played the first touch cuts a circle where it begins
/// and a capsule along each move, with a dirt puff every short while.
/// </summary>
public sealed class RuntimeCircleClipper : Component, IClip
{
    public DestructibleTerrain? terrain;

    public float diameter = 1.2f;

    /// <summary>
    /// Awake overwrites this with half the diameter, so 1.2 becomes 0.6; change the diameter
    /// instead.
    /// </summary>
    public float radius = 1.2f;

    /// <summary>
    /// An even count splits the capsule into two equal arcs; an odd one makes the first arc
    /// shorter.
    /// </summary>
    public int segmentCount = 10;

    public float touchMoveDistance = 0.1f;

    public Vector2 currentTouchPoint;

    public Vector2 previousTouchPoint;

    /// <summary>
    /// Selects which shape GetBounds and CheckBlockOverlapping describe.
    /// </summary>
    public int touchPhase;

    public TouchLineOverlapCheck touchLine;

    public List<Point64> vertices = new();

    public Camera? mainCamera;

    public float cameraZPos;

    /// <summary>
    /// Starts below zero so that the first cutting move spawns a puff at once. It runs down only on
    /// moves that cut, not while the finger rests.
    /// </summary>
    public float timeToSpawnDurtVfx = -1.0f;

    public float distnaceTmeToSpawnDurtVfx = 0.2f;

    protected override void Awake()
    {
        mainCamera = Camera.Main(Runtime);
        cameraZPos = mainCamera?.Node.Position.Z ?? 0f;
        radius = diameter * 0.5f;
    }

    protected override void Update()
    {
        if (GameManager.Instance == null || GameManager.Instance.currentGameState != GameState.PLAYING) return;
        var input = Runtime.Input;
        if (input.TouchCount < 1) return;
        terrain ??= GameManager.Instance.levelManager.destructibleTerrain;
        if (terrain == null || mainCamera == null) return;
        var touch = input.GetTouch(0);
        touchPhase = (int)touch.Phase;
        if (touch.Phase == TouchPhase.Began)
        {
            var world = ToWorld(touch.Position);
            currentTouchPoint = world - terrain.GetPositionOffset();
            BuildCircle(currentTouchPoint);
            terrain.ExecuteClip(this);
            previousTouchPoint = currentTouchPoint;
        }
        else if (touch.Phase == TouchPhase.Moved)
        {
            var world = ToWorld(touch.Position);
            currentTouchPoint = world - terrain.GetPositionOffset();
            // Short moves leave the previous point alone, so they add up: 0.06 is skipped, and
            // 0.12 from the same point cuts. Equal points always return here, which keeps
            // TouchLineOverlapCheck from dividing by a zero length.
            if (Vector2.DistanceSquared(currentTouchPoint, previousTouchPoint) <= touchMoveDistance * touchMoveDistance) return;
            BuildCapsule(previousTouchPoint, currentTouchPoint);
            terrain.ExecuteClip(this);
            previousTouchPoint = currentTouchPoint;
            if (timeToSpawnDurtVfx < 0f)
            {
                GameManager.Instance.fxManager.SpawnDurtVfx(new Vector3(world.X, world.Y, 0f));
                timeToSpawnDurtVfx = distnaceTmeToSpawnDurtVfx;
            }
            else
            {
                timeToSpawnDurtVfx -= Runtime.Clock.DeltaTime;
            }
        }
    }

    Vector2 ToWorld(Vector2 screen)
    {
        mainCamera!.PixelSize = Runtime.ScreenSize;
        // The negated camera z is the depth of the plane z = 0: a camera at -10 gives 10.
        var w = mainCamera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, -cameraZPos));
        return new Vector2(w.X, w.Y);
    }

    /// <summary>A circle of <see cref="segmentCount"/> points, starting straight below the centre, clockwise.</summary>
    public void BuildCircle(Vector2 centre)
    {
        vertices.Clear();
        for (int i = 0; i < segmentCount; i++)
        {
            float angle = -90f + i * (-360f / segmentCount);
            vertices.Add(ToPoint(centre, angle));
        }
    }

    /// <summary>Half a circle around <paramref name="begin"/> and the opposite half around <paramref name="end"/>.</summary>
    public void BuildCapsule(Vector2 begin, Vector2 end)
    {
        vertices.Clear();
        touchLine = new TouchLineOverlapCheck(begin, end);
        int half = segmentCount / 2;
        float step = -360f / segmentCount;
        // For a stroke to the right the angle is 0: the first arc runs from 270 degrees through
        // 180 to 90, the second from 90 through 0 to -90. Both loops include the half index, so 10
        // segments give 12 points.
        float start = touchLine.angle + 270f;
        for (int i = 0; i <= half; i++) vertices.Add(ToPoint(begin, start + i * step));
        for (int i = half; i <= segmentCount; i++) vertices.Add(ToPoint(end, start + i * step));
    }

    Point64 ToPoint(Vector2 centre, float degrees)
    {
        float r = degrees * 0.017453292f;
        return new Point64(TerrainMath.ToInt(centre.X + radius * MathF.Cos(r)), TerrainMath.ToInt(centre.Y + radius * MathF.Sin(r)));
    }

    public ClipBounds GetBounds() => touchPhase switch
    {
        (int)TouchPhase.Began => new ClipBounds(currentTouchPoint - new Vector2(radius, radius), currentTouchPoint + new Vector2(radius, radius)),
        (int)TouchPhase.Moved => new ClipBounds(
            new Vector2(MathF.Min(previousTouchPoint.X, currentTouchPoint.X) - radius, MathF.Min(previousTouchPoint.Y, currentTouchPoint.Y) - radius),
            new Vector2(MathF.Max(previousTouchPoint.X, currentTouchPoint.X) + radius, MathF.Max(previousTouchPoint.Y, currentTouchPoint.Y) + radius)),
        _ => new ClipBounds(Vector2.Zero, Vector2.Zero),
    };

    /// <summary>
    /// The same list is cleared and refilled by the next cut, so a caller must not keep it.
    /// </summary>
    public List<Point64> GetVertices() => vertices;

    /// <summary>
    /// A first touch compares squares: with radius 0.6 and size 1, a block passes when both axis
    /// distances are under 1.1. A move measures to the infinite line, so blocks beyond the stroke's
    /// ends pass too; only GetBounds limits its length. The divisor widens the margin with
    /// direction, from 1.4 sizes on a diagonal to about 1.98 along an axis.
    /// </summary>
    public bool CheckBlockOverlapping(Vector2 p, float size) => touchPhase switch
    {
        (int)TouchPhase.Began => MathF.Abs(currentTouchPoint.X - p.X) - radius - size * 0.5f < 0f && MathF.Abs(currentTouchPoint.Y - p.Y) - radius - size * 0.5f < 0f,
        (int)TouchPhase.Moved => touchLine.GetDistance(p) - radius - size / touchLine.dividend < 0f,
        _ => false,
    };
}
