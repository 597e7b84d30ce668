using System.Numerics;

namespace RescueStation.Platform;

/// <summary>
/// A particle effect (fire, water spray, bubbles, dust). The runtime simulates it once per frame with the scaled frame time,
/// after tweens and animators, while it is enabled and shown; a hidden emitter freezes and is not drawn.
/// <list type="bullet">
/// <item>Every length is in world units whatever the parent (a canvas scaled to reference pixels included): start
///   size, speed (units per second), gravity (units per second squared) and the shape's radius. Only the direction
///   and the cone follow the object's world rotation (and mirroring). Once born a particle lives in world space and
///   does not follow the object.</item>
/// <item>A particle takes the start values (<see cref="StartColor"/>, size, speed, lifetime) when it is born: writing
///   <see cref="StartColor"/> changes the particles born afterwards, not the living ones.</item>
/// <item><see cref="Play"/> starts emitting (with a <see cref="Burst"/>), <see cref="Stop"/> stops emitting and lets the
///   living particles end their lives, <see cref="Clear"/> removes the living ones.</item>
/// <item>Random spread is deterministic: each emitter has its own generator seeded by <see cref="Seed"/>, or by its
///   object's path when the seed is 0.</item>
/// <item>Particles sit in a fixed array of <see cref="MaxParticles"/>; nothing is allocated per frame. A full emitter
///   emits nothing until particles die.</item>
/// </list>
/// Draws one sprite item per living particle, oldest first.
/// </summary>
public sealed class ParticleEmitter : Renderer, ISceneDataCheck
{
    /// <summary>The largest start size, radius (world units) and speed (units a second) the checker takes for meant.</summary>
    public const float MaxPlausibleSize = 10f, MaxPlausibleSpeed = 100f;

    /// <summary>The sprite drawn when <see cref="Sprite"/> is null: a soft round dot (content art of this name).</summary>
    public const string SoftParticleSprite = "common/particleDot";

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Color;
    }

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private int _maxParticles = 100;
    private double _emitDebt;
    private uint _rng;
    private int _seed;

    /// <summary>The colour (alpha included) a particle is born with. Readable and writable at any time.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Width and height of a newborn particle, in the object's local units.</summary>
    public float StartSize { get; set; } = 0.3f;

    /// <summary>Speed of a newborn particle, in the object's local units per second.</summary>
    public float StartSpeed { get; set; } = 2f;

    /// <summary>How long a particle lives, in seconds.</summary>
    public float StartLifetime { get; set; } = 1f;

    /// <summary>0..1: how much start size, speed and lifetime vary at random between particles (0.2 = ±20 %).</summary>
    public float StartVariation { get; set; }

    /// <summary>Particles born per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles born at once by <see cref="Play"/>.</summary>
    public int Burst { get; set; }

    /// <summary>Downward acceleration in world units per second² (negative: particles rise).</summary>
    public float Gravity { get; set; }

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    /// <summary>Full opening of the cone in degrees (0: every particle flies along <see cref="Direction"/>).</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>The circle's radius, or half the cone's base, in local units.</summary>
    public float Radius { get; set; }

    /// <summary>The cone's axis in local space (default up).</summary>
    public Vector2 Direction { get; set; } = Vector2.UnitY;

    /// <summary>The particle's sprite; null draws <see cref="SoftParticleSprite"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Size factor over a particle's life: X at birth, Y at death, linear between.</summary>
    public Vector2 SizeOverLife { get; set; } = Vector2.One;

    /// <summary>Alpha factor over a particle's life: X at birth, Y at death, linear between.</summary>
    public Vector2 AlphaOverLife { get; set; } = Vector2.One;

    /// <summary>How many particles can live at once. Changing it keeps the oldest living particles that fit.</summary>
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            var v = Math.Max(0, value);
            if (v == _maxParticles) return;
            _maxParticles = v;
            if (_particles.Length != 0) Resize(v);
        }
    }

    /// <summary>Plays when the component starts.</summary>
    public bool PlayOnStart { get; set; } = true;

    /// <summary>Larger draws on top; ties keep tree order.</summary>
    public int SortingOrder { get; set; }

    /// <summary>Seed of the random spread; 0 takes one from the object's path.</summary>
    public int Seed
    {
        get => _seed;
        set
        {
            _seed = value;
            _rng = 0;
        }
    }

    /// <summary>True between <see cref="Play"/> and <see cref="Stop"/>: new particles are being born.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;

    public override int DrawOrder => SortingOrder;

    /// <summary>
    /// Sizes, radii and speeds are world units under any parent; a value beyond the whole screen (10 units high) was
    /// almost surely written in reference pixels (72 to a unit).
    /// </summary>
    public void CheckSceneData(SceneContractContext context)
    {
        void Check(string field, float value, float max, string unit)
        {
            if (MathF.Abs(value) > max)
                context.Report(Owner, "ParticleEmitter." + field, $"{value} {unit} is more than the screen holds: particle sizes, radii and speeds are world units (a reference pixel is 1/72), whatever the parent");
        }
        Check(nameof(StartSize), StartSize, MaxPlausibleSize, "world units");
        Check(nameof(Radius), Radius, MaxPlausibleSize, "world units");
        Check(nameof(StartSpeed), StartSpeed, MaxPlausibleSpeed, "world units a second");
    }

    /// <summary>Starts emitting, giving birth to <see cref="Burst"/> particles now. Does nothing while already playing.</summary>
    public void Play()
    {
        if (IsPlaying) return;
        IsPlaying = true;
        _emitDebt = 0;
        EnsureReady();
        if (Burst > 0) Emit(Burst);
    }

    /// <summary>Stops emitting; living particles go on until their lifetime ends.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Removes every living particle (emitting goes on if playing).</summary>
    public void Clear() => _count = 0;

    protected internal override void Start()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnEnable() => Runtime.Particles.Add(this);

    protected internal override void OnDisable() => Runtime.Particles.Remove(this);

    /// <summary>Ages, moves and ends particles, then gives birth to this frame's share of the emission rate.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0f) return;
        var fall = new Vector2(0f, -Gravity * dt);
        var kept = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += fall;
            p.Position += p.Velocity * dt;
            if (kept != i) _particles[kept] = p;
            kept++;
        }
        _count = kept;

        if (!IsPlaying || EmissionRate <= 0f) return;
        _emitDebt += EmissionRate * (double)dt;
        var due = (int)_emitDebt;
        if (due <= 0) return;
        _emitDebt -= due;
        var born = Emit(due);
        if (born < due) _emitDebt = 0;
    }

    private int Emit(int n)
    {
        EnsureReady();
        var world = Owner.LocalToWorld;
        var origin = world.Translation;
        var axis = Direction.LengthSquared() > 1e-12f ? Vector2.Normalize(Direction) : Vector2.UnitY;
        var axisAngle = MathF.Atan2(axis.Y, axis.X);
        var halfCone = ConeAngle * 0.5f * (MathF.PI / 180f);
        var variation = Math.Clamp(StartVariation, 0f, 1f);
        var born = 0;
        while (born < n && _count < _particles.Length)
        {
            Vector2 offset, dir;
            if (Shape == ParticleShape.Circle)
            {
                var angle = NextFloat() * MathF.Tau;
                dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                offset = dir * (Radius * MathF.Sqrt(NextFloat()));
            }
            else
            {
                var angle = axisAngle + (NextFloat() * 2f - 1f) * halfCone;
                dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
                offset = new Vector2(-axis.Y, axis.X) * (Radius * (NextFloat() * 2f - 1f));
            }
            ref var p = ref _particles[_count++];
            p.Position = origin + ToWorldDirection(offset, world);
            p.Velocity = ToWorldDirection(dir, world) * (StartSpeed * Vary(variation));
            p.Age = 0f;
            p.Lifetime = Math.Max(1e-3f, StartLifetime * Vary(variation));
            p.Size = StartSize * Vary(variation);
            p.Color = StartColor;
            born++;
        }
        return born;
    }

    /// <summary>A local vector turned (and mirrored) by the object's world transform, keeping its length.</summary>
    private static Vector2 ToWorldDirection(Vector2 local, Matrix3x2 world)
    {
        var length = local.Length();
        if (length < 1e-12f) return Vector2.Zero;
        var turned = Vector2.TransformNormal(local, world);
        var turnedLength = turned.Length();
        return turnedLength < 1e-12f ? Vector2.Zero : turned * (length / turnedLength);
    }

    protected internal override void EmitDraw(DrawList list)
    {
        var sprite = Sprite?.Name ?? SoftParticleSprite;
        var size = SizeOverLife;
        var alpha = AlphaOverLife;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var t = p.Age / p.Lifetime;
            var s = p.Size * (size.X + (size.Y - size.X) * t);
            var a = Math.Clamp(p.Color.A * (alpha.X + (alpha.Y - alpha.X) * t), 0f, 1f);
            list.Add(new DrawItem
            {
                Kind = DrawKind.Sprite,
                Sprite = sprite,
                Transform = Matrix3x2.CreateTranslation(p.Position),
                Size = new Vector2(s, s),
                Pivot = new Vector2(0.5f, 0.5f),
                Color = p.Color with { A = a },
                Source = this,
            });
        }
    }

    private void EnsureReady()
    {
        if (_particles.Length != _maxParticles) Resize(_maxParticles);
        if (_rng == 0) _rng = SeedFor(Seed, Owner.Path);
    }

    private void Resize(int capacity)
    {
        var next = new Particle[capacity];
        _count = Math.Min(_count, capacity);
        Array.Copy(_particles, next, _count);
        _particles = next;
    }

    /// <summary>A non-zero xorshift state from the seed, or from an FNV-1a hash of the path when the seed is 0.</summary>
    private static uint SeedFor(int seed, string path)
    {
        var h = (uint)seed;
        if (h == 0)
        {
            h = 2166136261;
            foreach (var ch in path) h = (h ^ ch) * 16777619;
        }
        return h == 0 ? 0x9E3779B9u : h;
    }

    /// <summary>Uniform in [0, 1).</summary>
    private float NextFloat()
    {
        var x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    private float Vary(float variation) => variation <= 0f ? 1f : 1f + (NextFloat() * 2f - 1f) * variation;
}
