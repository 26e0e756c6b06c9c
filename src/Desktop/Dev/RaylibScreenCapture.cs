using Corvalune.Engine.Platform;
using Raylib_cs;

namespace Corvalune.Desktop.Dev;

/// <summary>
/// Screen captures for the game: requests wait until the frame is drawn (<see cref="Flush"/>), then
/// the window's pixels are scaled and written into the data folder's screenshots/ as PNG. A file
/// that exists is never replaced: the picture is written aside and moved into place only if the
/// name is still free.
/// </summary>
public sealed class RaylibScreenCapture : IScreenCapture
{
    readonly List<(string Name, int SuperSize, Action<ScreenCaptureResult> Completed)> _pending = new();

    public RaylibScreenCapture(string folder) => Folder = folder;

    public string Folder { get; }

    public bool Exists(string fileName) => IsPlainName(fileName) && File.Exists(Path.Combine(Folder, fileName));

    public void Capture(string fileName, int superSize, Action<ScreenCaptureResult> completed)
    {
        if (!IsPlainName(fileName) || !fileName.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            completed(ScreenCaptureResult.Failed($"'{fileName}' is not a plain .png file name"));
            return;
        }
        _pending.Add((fileName, Math.Clamp(superSize, 1, 4), completed));
    }

    static bool IsPlainName(string name) => name.Length > 0 && Path.GetFileName(name) == name && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

    /// <summary>Writes the captures asked for this frame; call after drawing, before the buffers swap.</summary>
    public void Flush()
    {
        if (_pending.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var (name, superSize, completed) in batch) completed(Write(name, superSize));
    }

    ScreenCaptureResult Write(string name, int superSize)
    {
        var target = Path.Combine(Folder, name);
        var aside = Path.Combine(Folder, $".{Guid.NewGuid():N}.png");
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Directory.CreateDirectory(Folder);
            if (superSize > 1) Raylib.ImageResize(ref image, image.Width * superSize, image.Height * superSize);
            if (!Raylib.ExportImage(image, aside)) return ScreenCaptureResult.Failed($"the picture could not be written to {Folder}");
            File.Move(aside, target, overwrite: false);
            return ScreenCaptureResult.Written(target);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ScreenCaptureResult.Failed(File.Exists(target) ? $"{target} already exists" : ex.Message);
        }
        finally
        {
            Raylib.UnloadImage(image);
            try { File.Delete(aside); } catch (IOException) { }
        }
    }
}
