/*
 * Keeps components in a list with a map from each to its slot, so removal blanks a slot without
 * shifting the rest. ForEach runs the pass and then closes the holes.
 */
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Runtime;

/// <summary>Components in registration order with O(1) removal; holes are compacted after each pass.</summary>
internal sealed class UpdateList
{
    readonly List<Component?> _items = new();
    readonly Dictionary<Component, int> _slots = new(ReferenceEqualityComparer.Instance);
    int _holes;

    public int Count => _items.Count - _holes;

    public void Add(Component c)
    {
        if (_slots.ContainsKey(c)) return;
        _slots[c] = _items.Count;
        _items.Add(c);
    }

    public void Remove(Component c)
    {
        if (!_slots.Remove(c, out var slot)) return;
        _items[slot] = null;
        _holes++;
    }

    public void ForEach(Action<Component> action, Action<Exception, Component> onError)
    {
        // The count is taken before the pass, so a component added by an action first runs in the
        // next pass.
        int count = _items.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _items[i];
            if (c == null) continue;
            try { action(c); }
            catch (Exception ex) { onError(ex, c); }
        }
        Compact();
    }

    void Compact()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int r = 0; r < _items.Count; r++)
        {
            var c = _items[r];
            if (c == null) continue;
            _items[w] = c;
            // The slot must follow the move: with [A, null, C], C goes from slot 2 to 1, and a
            // later Remove reads 1.
            _slots[c] = w;
            w++;
        }
        _items.RemoveRange(w, _items.Count - w);
        _holes = 0;
    }
}
