namespace Corvalune.Engine.Liquid;

/// <summary>
/// What the static-edge collision learned about each sorted particle's surroundings in the last
/// substep, for the contact search after it: whether no edge lies within <see cref="SolidResolver.FarReach"/>
/// of where the particle ended, and otherwise, when its gather held them all and they are few, the
/// edges whose bounds touch the touch box around where it ended, with their distances from there.
/// They come in the order the collision's gather listed them, which is the touch box's own order
/// when both boxes start in the same cell (see <see cref="Corner"/>).
/// </summary>
internal sealed class EdgeVicinity
{
    public const int MostKept = EdgeBatch.Spare;

    /// <summary>Per particle: no static edge lies within <see cref="SolidResolver.FarReach"/> of where it ended.</summary>
    public bool[] Far = [];

    /// <summary>Per particle: how many edges are kept, or -1 when they are not (the collision's gather did not hold them all, or too many).</summary>
    public sbyte[] Kept = [];

    /// <summary>
    /// Two per particle: the lower corner of the box the kept edges were gathered from. When the touch
    /// box starts in the same cell, the kept edges come in the order a gather of the touch box lists them.
    /// </summary>
    public float[] Corner = [];

    /// <summary><see cref="MostKept"/> per particle: the kept edges, and each one's distance from where the particle ended.</summary>
    public int[] Ids = [];
    public float[] Distances = [];

    public void Ensure(int count, int capacity)
    {
        if (Far.Length >= count) return;
        Far = new bool[capacity];
        Kept = new sbyte[capacity];
        Corner = new float[capacity * 2];
        Ids = new int[capacity * MostKept];
        Distances = new float[capacity * MostKept];
    }

    /// <summary>
    /// Keeps for particle <paramref name="k"/>, which ended at (<paramref name="x"/>, <paramref name="y"/>),
    /// the edges just gathered (from the box <paramref name="minX"/> to <paramref name="maxY"/>) that touch
    /// the box <paramref name="reach"/> around it, if the gather holds all of those and there are few.
    /// </summary>
    public void Keep(int k, ref EdgeBatch edges, float minX, float minY, float maxX, float maxY, float x, float y, float reach)
    {
        Kept[k] = -1;
        float loX = x - reach, loY = y - reach, hiX = x + reach, hiY = y + reach;
        // A full batch may have left edges out.
        if (!(loX >= minX && loY >= minY && hiX <= maxX && hiY <= maxY) || edges.Count == edges.Capacity) return;
        int kept = edges.Touching(loX, loY, hiX, hiY, x, y, Ids, Distances, k * MostKept);
        if (kept > MostKept) return;
        Kept[k] = (sbyte)kept;
        Corner[2 * k] = minX;
        Corner[2 * k + 1] = minY;
    }

    /// <summary>No edges near particle <paramref name="k"/> at all, if the box it was looked for in holds the touch box.</summary>
    public void KeepNone(int k, float minX, float minY, float maxX, float maxY, float x, float y, float reach)
    {
        float loX = x - reach, loY = y - reach, hiX = x + reach, hiY = y + reach;
        Kept[k] = (sbyte)(loX >= minX && loY >= minY && hiX <= maxX && hiY <= maxY ? 0 : -1);
    }
}
