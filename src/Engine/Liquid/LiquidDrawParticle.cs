using System.Numerics;
using Corvalune.Engine.Rendering;

namespace Corvalune.Engine.Liquid;

/// <summary>
/// What the renderer needs of one live particle, copied out after each step so drawing never
/// touches the solver's arrays. <see cref="Look"/> is the spawner's look key ("water", "lava",
/// "poison", "stone"); <see cref="Glow"/> is off once a particle's glow was removed.
/// </summary>
public readonly record struct LiquidDrawParticle(Vector2 Position, Vector2 Velocity, Color Color, string Look, bool Glow, bool Frozen);
