using System.Diagnostics;
using System.Globalization;
using Corvalune.Engine.Logging;

namespace Corvalune.Desktop.Editor;

/// <summary>
/// In a development build F4 opens the level editor on the level being played, in a window of
/// its own, so the game keeps its state and its profile.
/// </summary>
public static class EditorLauncher
{
    public static void Open(int levelId, string? contentRoot, Log log)
    {
        var program = Environment.ProcessPath;
        if (program == null)
        {
            log.Error("The level editor could not be started: the program's path is unknown");
            return;
        }
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        // The program runs as "dotnet Corvalune.dll" when started through the dotnet host.
        if (Path.GetFileNameWithoutExtension(program) == "dotnet") start.ArgumentList.Add(typeof(EditorLauncher).Assembly.Location);
        start.ArgumentList.Add("--editor");
        if (levelId > 0) start.ArgumentList.Add(levelId.ToString(CultureInfo.InvariantCulture));
        if (contentRoot != null)
        {
            start.ArgumentList.Add("--content");
            start.ArgumentList.Add(contentRoot);
        }
        try
        {
            Process.Start(start)?.Dispose();
            log.Info($"Level editor opened on level {levelId}");
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException)
        {
            log.Error($"The level editor could not be started: {ex.Message}");
        }
    }
}
