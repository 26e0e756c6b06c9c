using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Corvalune.Engine.Liquid;

/// <summary>
/// What the static-edge collision learned about each sorted particle's surroundings in the last
/// substep, for the contact search after it: whether no edge lies within <see cref="SolidResolver.FarReach"/>
/// of where the particle ended, and otherwise, when there were few, the edges gathered around its
/// path with the box they were gathered from. Every edge whose bounds touch a box inside that one is
/// among them, in the order the gather listed them.
/// </summary>
internal sealed class EdgeVicinity
{
    public const int MostKept = EdgeBatch.Spare;

    /// <summary>Per particle: no static edge lies within <see cref="SolidResolver.FarReach"/> of where it ended.</summary>
    public bool[] Far = [];

    /// <summary>Per particle: how many edges are kept, or -1 when none are (too many, or none gathered).</summary>
    public sbyte[] Kept = [];

    /// <summary><see cref="MostKept"/> per particle: the kept edges, in gather order.</summary>
    public int[] Ids = [];

    /// <summary>Four per particle: the box the kept edges were gathered from (min x, min y, max x, max y).</summary>
    public float[] Box = [];

    public void Ensure(int count, int capacity)
    {
        if (Far.Length >= count) return;
        Far = new bool[capacity];
        Kept = new sbyte[capacity];
        Ids = new int[capacity * MostKept];
        Box = new float[capacity * 4];
    }

    /// <summary>The edges just gathered for particle <paramref name="k"/> from the box, if there are few enough.</summary>
    public void Keep(int k, ref EdgeBatch edges, float minX, float minY, float maxX, float maxY)
    {
        if (edges.Count > MostKept) { Kept[k] = -1; return; }
        Kept[k] = (sbyte)edges.Count;
        // Eight ids, one vector: a batch has spare lanes past its edges.
        Vector256.LoadUnsafe(ref MemoryMarshal.GetReference(edges.Ids)).StoreUnsafe(ref Ids[0], (nuint)(k * MostKept));
        var box = Box.AsSpan(k * 4, 4);
        box[0] = minX;
        box[1] = minY;
        box[2] = maxX;
        box[3] = maxY;
    }

    /// <summary>A box with no edges gathered around it, for particle <paramref name="k"/>.</summary>
    public void KeepNone(int k, float minX, float minY, float maxX, float maxY)
    {
        Kept[k] = 0;
        var box = Box.AsSpan(k * 4, 4);
        box[0] = minX;
        box[1] = minY;
        box[2] = maxX;
        box[3] = maxY;
    }

    /// <summary>Whether particle <paramref name="k"/>'s kept edges are all the edges whose bounds can touch the box.</summary>
    public bool Holds(int k, float minX, float minY, float maxX, float maxY)
    {
        if (Kept[k] < 0) return false;
        int at = k * 4;
        return minX >= Box[at] && minY >= Box[at + 1] && maxX <= Box[at + 2] && maxY <= Box[at + 3];
    }
}
