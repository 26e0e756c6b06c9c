using System.Diagnostics;

namespace Corvalune.Engine.Tests.Storage;

/// <summary>
/// Makes a file or folder unwritable for this process: mode bits for a normal user, the immutable attribute
/// for root (which mode bits do not stop). <see cref="Supported"/> says whether either works here.
/// </summary>
static class ReadOnlyPath
{
    public static readonly bool Supported = Probe();

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public static IDisposable Make(string path)
    {
        if (Environment.UserName == "root")
        {
            Chattr("+i", path);
            return new Undo(() => Chattr("-i", path));
        }
        var mode = File.GetUnixFileMode(path);
        File.SetUnixFileMode(path, mode & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        return new Undo(() => File.SetUnixFileMode(path, mode));
    }

    static bool Probe()
    {
        return !OperatingSystem.IsWindows() && ProbeUnix();
    }

    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    static bool ProbeUnix()
    {
        var folder = Directory.CreateTempSubdirectory("corvalune-ro-").FullName;
        try
        {
            var file = Path.Combine(folder, "f");
            File.WriteAllText(file, "");
            using (Make(file))
            {
                try { File.AppendAllText(file, "x"); return false; }
                catch (UnauthorizedAccessException) { return true; }
                catch (IOException) { return true; }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    static void Chattr(string flag, string path)
    {
        using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, UseShellExecute = false })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"chattr {flag} {path}: {p.StandardError.ReadToEnd()}");
    }

    sealed class Undo(Action undo) : IDisposable
    {
        bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            undo();
        }
    }
}

/// <summary>A test that needs a read-only file; skipped, saying why, where none can be made.</summary>
public sealed class ReadOnlyFactAttribute : FactAttribute
{
    public ReadOnlyFactAttribute()
    {
        if (!ReadOnlyPath.Supported) Skip = "no way to make a file read-only here (mode bits or chattr)";
    }
}
