namespace Corvalune.Engine.Liquid;

/// <summary>
/// Double-density relaxation on the simulated particles of one step: gravity, prediction, a
/// counting-sort grid, pressure and near-pressure as position corrections, solid collision, then
/// velocities from the moved positions and radial viscosity. Works on compact arrays sorted by
/// cell; corrections are summed before they are applied, so results depend only on the inputs.
/// </summary>
internal sealed class LiquidSolver
{
    public int Count;
    public float[] X = [], Y = [], PX = [], PY = [], VX = [], VY = [], Inv = [];
    public int[] Slot = [], Group = [];
    float[] _tmpF = [];
    int[] _tmpI = [];
    float[] _rho = [], _rhoNear = [], _dx = [], _dy = [];

    public readonly NeighbourGrid Grid = new();
    public readonly PairList Pairs = new();

    public void EnsureCapacity(int n)
    {
        if (X.Length >= n) return;
        int size = Math.Max(n, X.Length * 2);
        X = new float[size]; Y = new float[size]; PX = new float[size]; PY = new float[size];
        VX = new float[size]; VY = new float[size]; Inv = new float[size];
        Slot = new int[size]; Group = new int[size];
        _tmpF = new float[size]; _tmpI = new int[size];
        _rho = new float[size]; _rhoNear = new float[size]; _dx = new float[size]; _dy = new float[size];
    }

    /// <summary>Gravity, speed limit and prediction; the start positions are kept for swept collision.</summary>
    public void Predict(float dt, float gx, float gy, float maxSpeed)
    {
        float max2 = maxSpeed * maxSpeed;
        for (int k = 0; k < Count; k++)
        {
            PX[k] = X[k];
            PY[k] = Y[k];
            if (Inv[k] == 0f) { VX[k] = VY[k] = 0f; continue; }
            float vx = VX[k] + gx * dt, vy = VY[k] + gy * dt;
            float s2 = vx * vx + vy * vy;
            if (s2 > max2)
            {
                float f = maxSpeed / MathF.Sqrt(s2);
                vx *= f;
                vy *= f;
            }
            VX[k] = vx;
            VY[k] = vy;
            X[k] += vx * dt;
            Y[k] += vy * dt;
        }
    }

    /// <summary>Sorts every per-particle array into grid order and finds the pairs.</summary>
    public void SortAndPair(float h)
    {
        Grid.Build(X, Y, Count, h);
        var order = Grid.Order;
        Permute(ref X, order); Permute(ref Y, order);
        Permute(ref PX, order); Permute(ref PY, order);
        Permute(ref VX, order); Permute(ref VY, order);
        Permute(ref Inv, order);
        Permute(ref Slot, order); Permute(ref Group, order);
        Pairs.Build(Grid, X, Y, h);
    }

    void Permute(ref float[] a, int[] order)
    {
        var dst = _tmpF;
        for (int k = 0; k < Count; k++) dst[k] = a[order[k]];
        _tmpF = a;
        a = dst;
    }

    void Permute(ref int[] a, int[] order)
    {
        var dst = _tmpI;
        for (int k = 0; k < Count; k++) dst[k] = a[order[k]];
        _tmpI = a;
        a = dst;
    }

    /// <summary>Pressure pushes crowded particles apart and pulls sparse ones together (cohesion).</summary>
    public void Relax(LiquidSettings s)
    {
        int n = Count, pairs = Pairs.Count;
        var rho = _rho.AsSpan(0, n);
        var rhoNear = _rhoNear.AsSpan(0, n);
        rho.Clear();
        rhoNear.Clear();
        var I = Pairs.I; var J = Pairs.J; var W = Pairs.W; var NX = Pairs.NX; var NY = Pairs.NY;
        for (int p = 0; p < pairs; p++)
        {
            float w = W[p], w2 = w * w, w3 = w2 * w;
            rho[I[p]] += w2; rho[J[p]] += w2;
            rhoNear[I[p]] += w3; rhoNear[J[p]] += w3;
        }
        float k = s.Stiffness, kNear = s.NearStiffness, rest = s.RestDensity, cohesion = s.Cohesion;
        for (int i = 0; i < n; i++)
        {
            float pressure = k * (rho[i] - rest);
            if (pressure < 0f) pressure *= cohesion;
            rho[i] = pressure;
            rhoNear[i] *= kNear;
        }
        var dx = _dx.AsSpan(0, n);
        var dy = _dy.AsSpan(0, n);
        dx.Clear();
        dy.Clear();
        float h = s.InteractionRadius;
        var inv = Inv;
        for (int p = 0; p < pairs; p++)
        {
            int i = I[p], j = J[p];
            float wi = inv[i], wj = inv[j], sum = wi + wj;
            if (sum == 0f) continue;
            float w = W[p];
            float d = h * 0.5f * ((rho[i] + rho[j]) * w + (rhoNear[i] + rhoNear[j]) * w * w) / sum;
            float ddx = d * NX[p], ddy = d * NY[p];
            dx[i] -= ddx * wi; dy[i] -= ddy * wi;
            dx[j] += ddx * wj; dy[j] += ddy * wj;
        }
        for (int i = 0; i < n; i++)
        {
            X[i] += dx[i];
            Y[i] += dy[i];
        }
    }

    /// <summary>Velocities from where the particles actually went this substep.</summary>
    public void UpdateVelocities(float dt)
    {
        float inv = 1f / dt;
        for (int k = 0; k < Count; k++)
        {
            if (Inv[k] == 0f) { X[k] = PX[k]; Y[k] = PY[k]; VX[k] = VY[k] = 0f; continue; }
            VX[k] = (X[k] - PX[k]) * inv;
            VY[k] = (Y[k] - PY[k]) * inv;
        }
    }

    /// <summary>Damps approaching neighbours (linear and quadratic terms), sequentially in pair order.</summary>
    public void Viscosity(float dt, LiquidSettings s)
    {
        float sigma = s.Viscosity, beta = s.ViscosityQuadratic;
        var I = Pairs.I; var J = Pairs.J; var W = Pairs.W; var NX = Pairs.NX; var NY = Pairs.NY;
        var inv = Inv;
        for (int p = 0, n = Pairs.Count; p < n; p++)
        {
            int i = I[p], j = J[p];
            float wi = inv[i], wj = inv[j], sum = wi + wj;
            if (sum == 0f) continue;
            float nx = NX[p], ny = NY[p];
            float u = (VX[i] - VX[j]) * nx + (VY[i] - VY[j]) * ny;
            if (u <= 0f) continue;
            float impulse = MathF.Min(dt * W[p] * (sigma * u + beta * u * u), u) / sum;
            float ix = impulse * nx, iy = impulse * ny;
            VX[i] -= ix * wi; VY[i] -= iy * wi;
            VX[j] += ix * wj; VY[j] += iy * wj;
        }
    }
}
