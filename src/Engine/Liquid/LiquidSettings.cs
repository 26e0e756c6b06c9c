namespace Corvalune.Engine.Liquid;

/// <summary>
/// Tuning of the particle liquid, with defaults chosen for water in levels about 11 × 20 units.
/// Lengths are in world units; stiffnesses are fractions of the interaction radius moved per substep,
/// so the fluid behaves the same whatever the particle radius.
/// </summary>
public sealed class LiquidSettings
{
    /// <summary>Radius of every particle; contacts and solid collision use it.</summary>
    public float ParticleRadius { get; set; } = 0.1f;

    /// <summary>Neighbour range as a multiple of the radius; about 12 neighbours at rest.</summary>
    public float InteractionRadiusFactor { get; set; } = 3.6f;

    /// <summary>Substeps per 0.02 s step: more is stiffer and steadier, and costs linearly.</summary>
    public int Substeps { get; set; } = 1;

    /// <summary>Pressure relaxation passes per substep over one neighbour search; more keep deep pools from compressing.</summary>
    public int Iterations { get; set; } = 2;

    /// <summary>Kernel-weight sum a particle settles at; higher packs the liquid tighter.</summary>
    public float RestDensity { get; set; } = 2.2f;

    /// <summary>How hard density deviations are corrected (pressure).</summary>
    public float Stiffness { get; set; } = 0.3f;

    /// <summary>Share of negative pressure kept: pulls sparse particles together into a surface.</summary>
    public float Cohesion { get; set; } = 0.1f;

    /// <summary>
    /// Pressure per depth below the top of standing water, in gravity times the step squared per
    /// interaction radius squared: the weight of the water above, so a deep pool's floor is held up
    /// without being squeezed.
    /// </summary>
    public float HeadPressure { get; set; } = 2.6f;

    /// <summary>Depth below the top of standing water, in radii, where that weight starts to count; the water above is held by its density alone.</summary>
    public float HeadMargin { get; set; } = 2f;

    /// <summary>
    /// Share of the way a particle's carried pressure moves to that weight each step; low, so water
    /// that begins to flow or falls into a pool gains it only gradually.
    /// </summary>
    public float CarriedPressureGain { get; set; } = 0.02f;

    /// <summary>
    /// Share of a particle's carried pressure that pushes the particle itself; its neighbours feel all
    /// of it. Lower holds a deep particle less stiffly (1 rocked a deep pool's floor from step to
    /// step), but weakens the push out of an opening in a pool's side (0 halved it).
    /// </summary>
    public float OwnCarriedShare { get; set; } = 0.5f;

    /// <summary>Speed (units per second, at the start of the step) below which a particle's carried pressure may grow.</summary>
    public float StandingSpeed { get; set; } = 0.3f;

    /// <summary>
    /// Share of its velocity a still particle under standing water loses each step, falling to none
    /// at <see cref="StandingSpeed"/>: settles a deep pool's slow breathing.
    /// </summary>
    public float StandingDamping { get; set; } = 0.1f;

    /// <summary>
    /// How far (a share of the weight) a particle's carried pressure may lie from the weight above
    /// it for that damping to apply: water shifting around a body or a new inflow is left alone.
    /// </summary>
    public float SettledTolerance { get; set; } = 0.03f;

    /// <summary>Short-range repulsion that keeps particles from clumping onto each other.</summary>
    public float NearStiffness { get; set; } = 0.1f;

    /// <summary>
    /// Largest pressure correction of one particle per substep, in radii. A crushed spot (a deep
    /// pool's floor, a body pressing in) then eases apart instead of bursting into spray.
    /// </summary>
    public float MaxCorrection { get; set; } = 0.5f;

    /// <summary>Linear damping of approaching neighbours, per second: higher settles faster and flows thicker.</summary>
    public float Viscosity { get; set; } = 70f;

    /// <summary>Neighbours moving apart slower than this (units per second) are damped too, so still water comes to rest.</summary>
    public float CalmSpeed { get; set; } = 0.3f;

    /// <summary>Quadratic damping of fast approaches, per world unit; tames splashes.</summary>
    public float ViscosityQuadratic { get; set; } = 0.2f;

    /// <summary>Speed limit; with the substeps it bounds how far a particle moves in one substep.</summary>
    public float MaxSpeed { get; set; } = 30f;

    /// <summary>Mass of one particle in the rigid bodies' units: sets how strongly water carries bodies.</summary>
    public float ParticleMass { get; set; } = 0.08f;

    /// <summary>
    /// Mass of the liquid per square unit, in the rigid bodies' units: the particle mass over the area
    /// one particle fills at rest. A body lighter than this per area floats.
    /// </summary>
    public float Density { get; set; } = 3.6f;

    /// <summary>Mass multiplier of particles switched to high density.</summary>
    public float HighDensityMassFactor { get; set; } = 10f;

    /// <summary>
    /// Drag of the liquid on a dynamic body, per second per unit of wetting particle mass: sets how
    /// fast a floating body drifts and rises.
    /// </summary>
    public float BodyDrag { get; set; } = 2.5f;

    /// <summary>Most of a body's velocity relative to the liquid that drag removes in one step.</summary>
    public float MaxDragShare { get; set; } = 0.5f;

    /// <summary>Particles farther than this from the origin on either axis are bad input and removed.</summary>
    public float WorldLimit { get; set; } = 1000f;

    /// <summary>
    /// Threads a step of a large liquid may use, the calling thread included; 0 means one fewer than
    /// the machine has cores. Results are bit-identical whatever the count.
    /// </summary>
    public int Workers { get; set; }

    public float InteractionRadius => ParticleRadius * InteractionRadiusFactor;
}
