namespace Corvalune.Engine.Liquid;

/// <summary>
/// The particles wetting one shape, in grid order: those whose centre lies within a particle radius
/// and the contact slop of its surface. Buoyancy and drag both read a body's liquid through this.
/// </summary>
internal ref struct WettingParticles
{
    readonly LiquidSolver _solver;
    readonly SolidShapes _shapes;
    readonly ref ShapeProxy _shape;
    readonly float _wet;
    readonly int _lastColumn, _r0, _r1;
    int _column, _k, _end;

    public WettingParticles(LiquidSolver solver, SolidShapes shapes, ref ShapeProxy shape, float particleRadius)
    {
        _solver = solver;
        _shapes = shapes;
        _shape = ref shape;
        _wet = Reach(particleRadius);
        float margin = _wet + solver.Grid.CellSize;
        solver.Grid.CellRange(shape.MinX - margin, shape.MinY - margin, shape.MaxX + margin, shape.MaxY + margin, out int c0, out _r0, out _lastColumn, out _r1);
        _column = c0 - 1;
        _k = _end = 0;
    }

    /// <summary>How far from a shape's surface a particle's centre may be and still wet it.</summary>
    public static float Reach(float particleRadius) => particleRadius + 2f * ParticleContacts.Slop;

    public readonly int Current => _k;

    public readonly WettingParticles GetEnumerator() => this;

    public bool MoveNext()
    {
        float wet = _wet;
        while (true)
        {
            if (++_k >= _end)
            {
                if (++_column > _lastColumn) return false;
                _solver.Grid.ColumnRun(_column, _r0, _r1, out _k, out _end);
                if (_k >= _end) continue;
            }
            float x = _solver.X[_k], y = _solver.Y[_k];
            if (x < _shape.MinX - wet || x > _shape.MaxX + wet || y < _shape.MinY - wet || y > _shape.MaxY + wet) continue;
            if (ParticleContacts.Distance(_shapes, ref _shape, x, y) < wet) return true;
        }
    }
}
