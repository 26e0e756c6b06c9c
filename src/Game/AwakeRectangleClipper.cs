using brevik.Corvalune.GamePlay;

/// <summary>A polygonal cutter that cuts once when the level starts, so a level can begin with openings.</summary>
public sealed class AwakeRectangleClipper : CircleCutter
{
    /// <summary>Counter-clockwise rotation of the polygon in degrees.</summary>
    public float mAngle;

    protected override float StartDegrees => -45f;

    protected override float TurnDegrees => mAngle;

    protected override void Start()
    {
        TakeLevelTerrain();
        CutHere();
    }
}
