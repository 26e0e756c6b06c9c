using System.Text.Json.Nodes;

namespace brevik.Corvalune.Editor;

/// <summary>
/// Undo and redo as whole-level snapshots: a level is a few kilobytes, and a snapshot cannot
/// disagree with the edit that made it. The oldest steps go once there are more than <see cref="Limit"/>.
/// </summary>
public sealed class UndoStack
{
    public const int Limit = 200;

    public sealed record Step(string Label, JsonObject Before, JsonObject After, int[]? SelectionBefore, int[]? SelectionAfter);

    readonly List<Step> _undo = new();
    readonly List<Step> _redo = new();

    public bool CanUndo => _undo.Count > 0;

    public bool CanRedo => _redo.Count > 0;

    public string? NextUndo => _undo.Count > 0 ? _undo[^1].Label : null;

    public string? NextRedo => _redo.Count > 0 ? _redo[^1].Label : null;

    public void Push(Step step)
    {
        _undo.Add(step);
        if (_undo.Count > Limit) _undo.RemoveAt(0);
        _redo.Clear();
    }

    public Step? Undo()
    {
        if (_undo.Count == 0) return null;
        var step = _undo[^1];
        _undo.RemoveAt(_undo.Count - 1);
        _redo.Add(step);
        return step;
    }

    public Step? Redo()
    {
        if (_redo.Count == 0) return null;
        var step = _redo[^1];
        _redo.RemoveAt(_redo.Count - 1);
        _undo.Add(step);
        return step;
    }
}
