/*
 * Plays a one-shot burst by moving a fixed set of child sprite nodes. Awake builds the nodes
 * hidden, Play gives each a random velocity and shows it, and Update advances one shared clock
 * until Stop hides them again. Apply computes position, size and colour from burst progress alone,
 * so nothing accumulates between frames.
 */
using System.Numerics;
using Corvalune.Engine.Rendering;
using Corvalune.Engine.Scenes;

namespace Corvalune.Engine.Effects;

/// <summary>
/// A short burst of sprite puffs (smoke, steam, dirt, sparks). The puffs are child nodes made once,
/// so playing again allocates nothing.
/// </summary>
public sealed class ParticleEmitter : Component
{
    public string sprite = "smoke";
    public int count = 8;
    public float lifetime = 0.8f;
    public float speed = 1.5f;
    public float spreadDegrees = 360f;
    public float startSize = 0.3f;
    public float endSize = 0.9f;
    public Color startColor = Color.White;
    public Color endColor = Color.White.WithAlpha(0f);
    public float gravity;
    public bool playOnStart = true;
    public int sortingOrder = 50;

    /// <summary>
    /// Shares its index with _velocities: entry i of both describes the same puff.
    /// </summary>
    Node[] _puffs = [];
    Vector2[] _velocities = [];
    float _elapsed;

    public bool IsPlaying { get; private set; }

    protected internal override void Awake()
    {
        if (_puffs.Length == Math.Max(0, count)) return; // a copy brings its puffs along
        _puffs = new Node[Math.Max(0, count)];
        _velocities = new Vector2[_puffs.Length];
        for (int i = 0; i < _puffs.Length; i++)
        {
            var puff = new Node($"puff{i}");
            var r = puff.AddComponent<SpriteRenderer>();
            // Sprite and sorting order are copied only here, whereas size, colour and gravity are
            // read on every Apply.
            r.sprite = sprite;
            r.sortingOrder = sortingOrder;
            puff.SetActive(false);
            puff.SetParent(Node, worldPositionStays: false);
            _puffs[i] = puff;
        }
    }

    protected internal override void Start()
    {
        if (playOnStart) Play();
    }

    public void Play()
    {
        var random = Runtime.Random;
        _elapsed = 0f;
        IsPlaying = true;
        for (int i = 0; i < _puffs.Length; i++)
        {
            // Centres the spread on straight up: 60 degrees gives angles from 60 to 120.
            float baseAngle = 90f - spreadDegrees * 0.5f;
            float angle = (baseAngle + (float)random.NextDouble() * spreadDegrees) * MathF.PI / 180f;
            // Between half and full speed, so 1.5 yields 0.75 to 1.5.
            float s = speed * (0.5f + (float)random.NextDouble() * 0.5f);
            _velocities[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * s;
            _puffs[i].LocalPosition = Vector3.Zero;
            _puffs[i].SetActive(true);
        }
        // Clears the last burst's final size and colour before the first Update.
        Apply(0f);
    }

    public void Stop()
    {
        IsPlaying = false;
        foreach (var p in _puffs) p.SetActive(false);
    }

    protected internal override void Update()
    {
        if (!IsPlaying) return;
        _elapsed += Runtime.Clock.DeltaTime;
        // Stopping before the division keeps progress below 1 and avoids dividing by a zero
        // lifetime.
        if (_elapsed >= lifetime) { Stop(); return; }
        Apply(_elapsed / lifetime);
    }

    void Apply(float t)
    {
        float time = t * lifetime;
        float size = startSize + (endSize - startSize) * t;
        var color = Color.Lerp(startColor, endColor, t);
        for (int i = 0; i < _puffs.Length; i++)
        {
            var v = _velocities[i];
            // Positive gravity pulls down: 2 after 0.5 seconds lowers a puff by 0.25.
            var p = v * time + new Vector2(0f, -0.5f * gravity * time * time);
            _puffs[i].LocalPosition = new Vector3(p, -0.01f * i);
            var r = _puffs[i].GetComponent<SpriteRenderer>()!;
            r.size = new Vector2(size, size);
            r.color = color;
        }
    }
}
