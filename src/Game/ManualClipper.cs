using brevik.Corvalune.GamePlay;

/// <summary>A circular cutter that cuts the level's sand when told to (every bomb carries one).</summary>
public sealed class ManualClipper : CircleCutter
{
    protected override float StartDegrees => -90f;

    protected override void Start() => TakeLevelTerrain();

    public void ExecuteClip() => CutHere();
}
