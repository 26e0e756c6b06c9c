namespace Corvalune.Engine.Liquid;

/// <summary>
/// Water resists bodies moving through it. Buoyancy alone lifts a light body with nothing to slow
/// it, so it would leave a deep pool like a shot; here each dynamic shape is pulled towards the mean
/// velocity of the particles wetting it, in proportion to how many wet it. The pull is capped at a
/// share of the body's momentum relative to the liquid per step, so it settles the body and never makes it overshoot.
/// </summary>
internal static class BodyDrag
{
    public static void Apply(LiquidSolver solver, SolidShapes shapes, LiquidSettings settings, float dt)
    {
        float rate = settings.BodyDrag;
        if (rate <= 0f) return;
        for (int i = 0; i < shapes.Count; i++)
        {
            ref var s = ref shapes.Items[i];
            if (!s.Dynamic || s.Sensor) continue;
            var body = s.Body;
            float bodyMass = body.Mass;
            if (!(bodyMass > 0f)) continue;
            float mass = 0f, px = 0f, py = 0f;
            foreach (int k in new WettingParticles(solver, shapes, ref s, settings.ParticleRadius))
            {
                float m = solver.Inv[k] > 0f && solver.Inv[k] < 1f ? settings.HighDensityMassFactor : 1f;
                mass += m;
                px += solver.VX[k] * m;
                py += solver.VY[k] * m;
            }
            if (mass == 0f) continue;
            // Against the velocity the body will have once this step's pushes act, so pushes cannot outrun it.
            var v = body.LinearVelocity;
            float share = MathF.Min(settings.MaxDragShare, rate * mass * settings.ParticleMass * dt / bodyMass);
            float rx = px / mass - (v.X + s.JX / bodyMass), ry = py / mass - (v.Y + s.JY / bodyMass);
            s.JX += share * bodyMass * rx;
            s.JY += share * bodyMass * ry;
            float inertia = body.Inertia;
            if (inertia > 0f) s.JA -= share * (inertia * body.AngularVelocity + s.JA);
        }
    }
}
