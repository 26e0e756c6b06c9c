namespace Corvalune.Engine.Audio;

/// <summary>Seeded xorshift noise in [-1, 1]: the same sound file always renders the same samples.</summary>
internal sealed class NoiseSource(int seed)
{
    uint _state = (uint)seed * 2654435761u | 1u;

    public float Next()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return _state / (float)uint.MaxValue * 2f - 1f;
    }
}
