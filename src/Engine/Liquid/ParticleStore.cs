using Corvalune.Engine.Physics;
using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.Liquid;

/// <summary>
/// Per-particle state as parallel arrays indexed by slot. Slots are handed out when a spawner builds
/// its pool and only grow then, so stepping never allocates.
/// </summary>
internal sealed class ParticleStore
{
    /// <summary>Colliders one particle can touch at once; more are picked up when one ends.</summary>
    public const int MaxTouches = 4;

    /// <summary>Other spawners' particles one particle can touch at once.</summary>
    public const int MaxPairTouches = 6;

    readonly Stack<int> _freeSlots = new();

    public int Capacity;

    /// <summary>
    /// Changes whenever a slot becomes live or free, or its simulated flag or lifetime is set, so the
    /// list of the slots the liquid simulates can be kept while this holds.
    /// </summary>
    public int Layout { get; private set; }
    public float[] X = [], Y = [], VX = [], VY = [], Life = [], Mass = [];

    /// <summary>Pressure carried from step to step (see <see cref="LiquidSettings.CarriedPressureGain"/>); a new particle starts at zero.</summary>
    public float[] Pressure = [];
    public bool[] Live = [], Frozen = [], Simulated = [], Glow = [], OwnColor = [];
    public Color[] Color = [];
    public LiquidSpawner?[] Spawner = [];
    public LiquidParticle?[] Handle = [];

    public Collider2D?[] Touch = [];
    public bool[] TouchSolid = [];
    public byte[] TouchCount = [];
    public int[] PairTouch = [];
    public byte[] PairTouchCount = [];

    public int Allocate()
    {
        if (_freeSlots.Count > 0) return _freeSlots.Pop();
        if (Capacity == X.Length) Grow(Math.Max(256, Capacity * 2));
        return Capacity++;
    }

    /// <summary>Room for <paramref name="more"/> slots beyond those in use, grown once rather than doubling on the way.</summary>
    public void Reserve(int more)
    {
        int needed = Capacity - _freeSlots.Count + more;
        if (needed > X.Length) Grow(needed);
    }

    /// <summary>The slot's lifetime from now on (infinity for none).</summary>
    public void SetLife(int slot, float seconds)
    {
        Life[slot] = seconds;
        Layout++;
    }

    /// <summary>Whether the liquid moves the slot's particle, or its node does.</summary>
    public void SetSimulated(int slot, bool value)
    {
        Simulated[slot] = value;
        Layout++;
    }

    public void Free(int slot)
    {
        Reset(slot);
        Spawner[slot] = null;
        Handle[slot] = null;
        _freeSlots.Push(slot);
    }

    /// <summary>Back to the pooled state: still, unfrozen, normal density, glowing, spawner colour.</summary>
    public void Reset(int slot)
    {
        Layout++;
        Live[slot] = false;
        VX[slot] = VY[slot] = 0f;
        Pressure[slot] = 0f;
        Frozen[slot] = false;
        Simulated[slot] = true;
        Glow[slot] = true;
        OwnColor[slot] = false;
        Mass[slot] = 1f;
        Life[slot] = float.PositiveInfinity;
        TouchCount[slot] = 0;
        PairTouchCount[slot] = 0;
        Array.Clear(Touch, slot * MaxTouches, MaxTouches);
    }

    void Grow(int size)
    {
        Layout++;
        Array.Resize(ref X, size);
        Array.Resize(ref Y, size);
        Array.Resize(ref VX, size);
        Array.Resize(ref VY, size);
        Array.Resize(ref Life, size);
        Array.Resize(ref Mass, size);
        Array.Resize(ref Pressure, size);
        Array.Resize(ref Live, size);
        Array.Resize(ref Frozen, size);
        Array.Resize(ref Simulated, size);
        Array.Resize(ref Glow, size);
        Array.Resize(ref OwnColor, size);
        Array.Resize(ref Color, size);
        Array.Resize(ref Spawner, size);
        Array.Resize(ref Handle, size);
        Array.Resize(ref Touch, size * MaxTouches);
        Array.Resize(ref TouchSolid, size * MaxTouches);
        Array.Resize(ref TouchCount, size);
        Array.Resize(ref PairTouch, size * MaxPairTouches);
        Array.Resize(ref PairTouchCount, size);
    }
}
