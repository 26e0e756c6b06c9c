using System.Diagnostics;

namespace Corvalune.Engine.Tests.Storage;

/// <summary>A tiny RAM disk mounted on a folder, so a test can fill it; needs the right to mount (root on Linux).</summary>
sealed class SmallDisk : IDisposable
{
    public static readonly bool Supported = Probe();

    SmallDisk(string folder) => Folder = folder;

    public string Folder { get; }

    public static SmallDisk Mount(string folder, int kib)
    {
        Directory.CreateDirectory(folder);
        Run("mount", "-t", "tmpfs", "-o", $"size={kib}k", "tmpfs", folder);
        return new SmallDisk(folder);
    }

    /// <summary>Writes a file of zeros until the disk refuses more; returns its path.</summary>
    public string Fill()
    {
        var path = Path.Combine(Folder, "filler");
        using var file = new FileStream(path, FileMode.Create);
        var block = new byte[4096];
        try
        {
            while (true) file.Write(block);
        }
        catch (IOException)
        {
        }
        return path;
    }

    public void Dispose() => Run("umount", Folder);

    static bool Probe()
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return false;
        var folder = Directory.CreateTempSubdirectory("corvalune-disk-").FullName;
        try
        {
            Mount(folder, 64).Dispose();
            return true;
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
        finally
        {
            Directory.Delete(folder);
        }
    }

    static void Run(string program, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, UseShellExecute = false })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
    }
}

/// <summary>A test that fills a disk; skipped, saying why, where no small disk can be mounted.</summary>
public sealed class SmallDiskFactAttribute : FactAttribute
{
    public SmallDiskFactAttribute()
    {
        if (!SmallDisk.Supported) Skip = "a small RAM disk cannot be mounted here (needs root and mount rights)";
    }
}
