using System.Numerics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;

/// <summary>
/// The authoring camera of a level template: it outlines the view the player's screen shows and
/// switches itself off when the level loads, so the play scene's camera is the only one that renders.
/// </summary>
public sealed class CameraInPrefab : Component
{
    public bool showGizmos = true;

    public Camera? camera;

    protected override void Awake() => Node.SetActive(false);

    /// <summary>The corners of the camera's view at world depth <paramref name="z"/>: bottom-left, top-left, top-right, bottom-right on screen.</summary>
    public Vector3[] CalculateFrustumCorners(float z, Vector3[]? outCorners)
    {
        outCorners ??= new Vector3[4];
        var cam = camera ?? GetComponent<Camera>();
        if (cam == null) return outCorners;
        var size = cam.PixelSize;
        float d = z - Node.Position.Z;
        outCorners[0] = cam.ScreenToWorldPoint(new Vector3(0f, 0f, d));
        outCorners[1] = cam.ScreenToWorldPoint(new Vector3(0f, size.Y, d));
        outCorners[2] = cam.ScreenToWorldPoint(new Vector3(size.X, size.Y, d));
        outCorners[3] = cam.ScreenToWorldPoint(new Vector3(size.X, 0f, d));
        return outCorners;
    }
}
