using Corvalune.Engine.Physics;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Tests.Liquid;

/// <summary>Records every trigger begin and end its node receives, in order.</summary>
internal sealed class ContactLog : Component
{
    public readonly List<(bool Enter, Collider2D Other)> Events = new();

    protected internal override void OnTriggerEnter2D(Collider2D other) => Events.Add((true, other));

    protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add((false, other));

    public int Enters(Collider2D other) => Events.Count(e => e.Enter && e.Other == other);

    /// <summary>True when begins and ends with each other alternate, starting with a begin.</summary>
    public bool Alternates()
    {
        var open = new HashSet<Collider2D>();
        foreach (var (enter, other) in Events)
            if (enter ? !open.Add(other) : !open.Remove(other)) return false;
        return true;
    }
}
