using System.Numerics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Liquid;

/// <summary>
/// Emits liquid particles along the node's up axis and can pre-fill a rectangle of liquid. All its
/// particles are copies of <see cref="template"/> made up front under one container node at the
/// world origin; emitting takes a copy from the pool, deactivation puts it back, so the number of
/// live plus pooled particles never changes.
/// </summary>
public sealed class LiquidSpawner : Component
{
    /// <summary>Authored: the particle's node tree (game components and tag on its root).</summary>
    public Node? template;

    /// <summary>Authored: the renderer's look key ("water", "lava", "poison", "stone").</summary>
    public string look = "water";

    public Color fillColor = Color.White;

    /// <summary>Authored: rectangle centred on the node filled at start with <see cref="prefillCount"/> particles.</summary>
    public Vector2 prefillSize;

    public int prefillCount;

    /// <summary>Particles per emission.</summary>
    public int defaultCount = 50;

    /// <summary>Particles per second while emitting.</summary>
    public float emissionRate = 60f;

    /// <summary>Emission speed, world units per second.</summary>
    public float speed = 5f;

    /// <summary>Most particles alive at once; 0 means <see cref="prefillCount"/> + 2 × <see cref="defaultCount"/>.</summary>
    public int poolSize;

    LiquidWorld? _world;
    Node? _container;
    LiquidParticle[] _pool = [];
    int[] _free = [];
    int _freeCount;
    int _remaining;
    float _accumulator;
    bool _emitting;
    int _emitted;
    Vector3 _templateScale = Vector3.One;
    Quaternion _templateRotation = Quaternion.Identity;

    /// <summary>
    /// A particle began touching a solid collider or another spawner's particle: (particle, touched
    /// node). Raised after the liquid step, so handlers may change particles freely.
    /// </summary>
    public event Action<Node, Node>? ParticleCollision;

    public int DefaultCount => defaultCount;

    /// <summary>Setting false stops at once; setting true resumes what is left, or a default emission.</summary>
    public bool IsEmitting
    {
        get => _emitting;
        set
        {
            if (value && _remaining <= 0) _remaining = defaultCount;
            if (value) StopRequested = false;
            _emitting = value;
        }
    }

    /// <summary>When set, emission stops at the next step; <see cref="StartEmitting"/> clears it.</summary>
    public bool StopRequested { get; set; }

    public float Speed
    {
        get => speed;
        set { if (float.IsFinite(value)) speed = value; }
    }

    public int PoolSize => _pool.Length;

    public int LiveCount => _pool.Length - _freeCount;

    public int PooledCount => _freeCount;

    /// <summary>Every particle of the pool, live or not, in pool order.</summary>
    public IReadOnlyList<LiquidParticle> Particles => _pool;

    /// <summary>The node all particle copies live under.</summary>
    public Node? Container => _container;

    /// <summary>Numeric id among the spawners of the runtime; particles of the same id never report each other.</summary>
    internal int Id { get; set; }

    public void StartEmitting(int count)
    {
        _remaining = Math.Max(0, count);
        _emitting = _remaining > 0;
        StopRequested = false;
    }

    /// <summary>Colour of newly shown particles and of every particle that has no colour of its own.</summary>
    public void SetFillColor(Color color)
    {
        fillColor = color;
        _world?.MarkDrawDirty();
    }

    protected internal override void Start()
    {
        _world = LiquidWorld.Of(Runtime);
        BuildPool();
        Prefill();
    }

    protected internal override void OnEnable() => _container?.SetActive(true);

    protected internal override void OnDisable()
    {
        _emitting = false;
        if (_container is { IsDestroyed: false }) _container.SetActive(false);
    }

    protected internal override void OnDestroy()
    {
        if (_container is { IsDestroyed: false }) Runtime.DestroyImmediate(_container);
        _world?.Unregister(this);
    }

    protected internal override void OnCloned()
    {
        _world = null;
        _container = null;
        _pool = [];
        _free = [];
        _freeCount = 0;
        _remaining = 0;
        _emitting = false;
        ParticleCollision = null;
    }

    void BuildPool()
    {
        var world = _world!;
        int size = poolSize > 0 ? poolSize : Math.Max(0, prefillCount) + 2 * Math.Max(0, defaultCount);
        var container = new Node($"{Node.Name} Particles");
        // The copies go in switched off, so the container can be live from the start without waking any.
        if (!Node.ActiveInHierarchy || !Enabled) container.SetActive(false);
        Node.Scene!.Add(container);
        _container = container;
        if (template != null)
        {
            _templateScale = template.LocalScale;
            _templateRotation = template.LocalRotation;
        }
        world.Register(this);
        world.Reserve(size);
        _pool = new LiquidParticle[size];
        _free = new int[size];
        var particleTemplate = ParticleTemplate(world);
        var recipe = new CloneRecipe(particleTemplate);
        string name = template != null ? template.Name + NodeCloner.CloneSuffix : particleTemplate.Name;
        for (int i = 0; i < size; i++)
        {
            var copy = recipe.Copy();
            copy.Name = name;
            var particle = copy.GetComponent<LiquidParticle>()!;
            particle.Spawner = this;
            particle.PoolIndex = i;
            copy.SetParent(container, worldPositionStays: false);
            world.Attach(particle, this);
            _pool[i] = particle;
        }
        // Pool order is the order particles come out in.
        for (int i = 0; i < size; i++) _free[i] = size - 1 - i;
        _freeCount = size;
    }

    /// <summary>
    /// The template with its particle parts, switched off and outside any scene: each pool copy is one
    /// copy of it, its collider and particle already pointing at each other.
    /// </summary>
    Node ParticleTemplate(LiquidWorld world)
    {
        var node = template != null ? NodeCloner.Clone(template) : new Node("Particle");
        node.SetActive(false);
        var collider = node.AddComponent<ParticleCollider>();
        collider.radius = world.ParticleRadius;
        collider.isTrigger = true;
        var particle = node.AddComponent<LiquidParticle>();
        particle.Collider = collider;
        collider.Particle = particle;
        return node;
    }

    void Prefill()
    {
        int count = Math.Min(prefillCount, _freeCount);
        if (count <= 0) return;
        var center = Node.Position;
        float w = MathF.Max(prefillSize.X, 1e-3f), h = MathF.Max(prefillSize.Y, 1e-3f);
        int cols = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count * w / h)));
        int rows = (count + cols - 1) / cols;
        float sx = w / cols, sy = h / rows;
        for (int i = 0; i < count; i++)
        {
            int c = i % cols, r = i / cols;
            float jx = (Hash01(i * 2) - 0.5f) * 0.2f * sx, jy = (Hash01(i * 2 + 1) - 0.5f) * 0.2f * sy;
            var p = new Vector2(center.X - w * 0.5f + (c + 0.5f) * sx + jx, center.Y - h * 0.5f + (r + 0.5f) * sy + jy);
            Show(p, Vector2.Zero);
        }
    }

    /// <summary>Deterministic jitter in [0, 1) so a pre-filled pool looks the same every run.</summary>
    static float Hash01(int i)
    {
        uint x = (uint)i * 2654435761u;
        x ^= x >> 15;
        x *= 2246822519u;
        x ^= x >> 13;
        return (x & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Emission for one fixed step, run by the liquid world before it solves.</summary>
    internal void EmitStep(float dt)
    {
        if (StopRequested && _emitting) { _emitting = false; _remaining = 0; }
        if (!_emitting || !IsActiveAndEnabled) { _accumulator = 0f; return; }
        _accumulator += MathF.Max(0f, emissionRate) * dt;
        var up = Node.Up;
        var dir = new Vector2(up.X, up.Y);
        dir = dir.LengthSquared() > 1e-12f ? Vector2.Normalize(dir) : Vector2.UnitY;
        var side = new Vector2(-dir.Y, dir.X);
        var origin = new Vector2(Node.Position.X, Node.Position.Y);
        float spread = _world!.ParticleRadius;
        while (_accumulator >= 1f && _remaining > 0)
        {
            _accumulator -= 1f;
            _remaining--;
            // A golden-ratio walk across the nozzle keeps consecutive particles from stacking.
            float offset = ((_emitted++ * 0.618034f) % 1f - 0.5f) * spread;
            Show(origin + side * offset, dir * speed);
        }
        if (_remaining <= 0) _emitting = false;
    }

    void Show(Vector2 position, Vector2 velocity)
    {
        if (_freeCount == 0) return;
        var particle = _pool[_free[--_freeCount]];
        var node = particle.Node;
        _world!.Activate(particle.Slot, position, velocity);
        node.LocalScale = _templateScale;
        node.LocalRotation = _templateRotation;
        node.LocalPosition = new Vector3(position, node.LocalPosition.Z);
        node.SetActive(true);
    }

    /// <summary>A pool particle whose node was switched on by something other than the spawner.</summary>
    internal bool Claim(LiquidParticle particle)
    {
        for (int i = 0; i < _freeCount; i++)
        {
            if (_pool[_free[i]] != particle) continue;
            _free[i] = _free[--_freeCount];
            return true;
        }
        return false;
    }

    internal void Return(LiquidParticle particle)
    {
        if (_freeCount == _free.Length) return;
        _free[_freeCount++] = particle.PoolIndex;
    }

    internal void RaiseCollision(Node particle, Node touched) => ParticleCollision?.Invoke(particle, touched);
}
