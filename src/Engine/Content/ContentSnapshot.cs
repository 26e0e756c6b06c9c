namespace Corvalune.Engine.Content;

/// <summary>
/// Write times and sizes of the JSON files under a content folder, so a development build can tell
/// which template keys changed on disk since the last look.
/// </summary>
internal sealed class ContentSnapshot
{
    readonly string _root;
    Dictionary<string, (DateTime Written, long Length)> _files;

    public ContentSnapshot(string root)
    {
        _root = root;
        _files = Scan();
    }

    /// <summary>Keys whose file appeared, vanished or changed since the last call (or since creation).</summary>
    public HashSet<string> Changes()
    {
        var now = Scan();
        var changed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (key, stamp) in now)
            if (!_files.TryGetValue(key, out var old) || old != stamp) changed.Add(key);
        foreach (var key in _files.Keys)
            if (!now.ContainsKey(key)) changed.Add(key);
        _files = now;
        return changed;
    }

    Dictionary<string, (DateTime, long)> Scan()
    {
        var files = new Dictionary<string, (DateTime, long)>(StringComparer.Ordinal);
        if (!Directory.Exists(_root)) return files;
        try
        {
            foreach (var path in Directory.EnumerateFiles(_root, "*.json", SearchOption.AllDirectories))
            {
                var info = new FileInfo(path);
                var key = Path.GetRelativePath(_root, path).Replace('\\', '/')[..^".json".Length];
                files[key] = (info.LastWriteTimeUtc, info.Length);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A folder being rewritten right now: look again on the next load.
        }
        return files;
    }
}
