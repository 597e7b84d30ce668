/*
 * Simulates a fixed pool of particles and hands the live ones to the draw list. Update moves the
 * emitter, spawns into the next slots of a ring, then ages and moves the drops; EmitDraw only
 * reads the result. The four arrays share one index per drop, and a life of zero marks an empty
 * slot in both methods.
 */
using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Desktop;

/// <summary>
/// A throwaway particle fountain for the demo: drops shoot up, fall and fade. Follows the pointer while it is held.
/// </summary>
internal sealed class DemoFountain : Renderer
{
    public IPointerInput? pointer;

    /// <summary>The drop's picture (a field, so the atlas finds it when the scene starts rather than on the first draw).</summary>
    public Sprite drop = Sprite.Named("test/drop");

    /// <summary>
    /// At 70 drops a second, each living under 1.6 s, about 112 are alive at once, so the ring
    /// normally returns to an empty slot; a higher rate or longer life needs more room.
    /// </summary>
    private const int Max = 160;
    private readonly Vector2[] _pos = new Vector2[Max];
    private readonly Vector2[] _vel = new Vector2[Max];
    private readonly float[] _age = new float[Max];
    private readonly float[] _life = new float[Max];
    private readonly Random _random = new(7);
    private float _spawnDebt;
    private int _next;

    public override int DrawOrder => 1;

    protected internal override void Update()
    {
        var dt = Time.DeltaTime;
        if (pointer?.Read() is { Down: true, Present: true } p)
        {
            var w = Runtime.ScreenToWorld(p.Position);
            Owner.LocalPosition = new Vector3(w, 0);
        }
        // The fraction left over carries to the next frame, keeping the rate independent of frame
        // rate: at 60 frames a second 1.17 is added, so some frames spawn two.
        _spawnDebt += dt * 70f;
        var origin = new Vector2(Owner.Position.X, Owner.Position.Y);
        while (_spawnDebt >= 1f)
        {
            _spawnDebt -= 1f;
            var i = _next;
            _next = (_next + 1) % Max;
            _pos[i] = origin;
            var angle = MathF.PI / 2 + ((float)_random.NextDouble() - 0.5f) * 0.6f;
            var speed = 5.5f + (float)_random.NextDouble() * 1.5f;
            _vel[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            _age[i] = 0;
            _life[i] = 1.2f + (float)_random.NextDouble() * 0.4f;
        }
        for (var i = 0; i < Max; i++)
        {
            if (_life[i] <= 0) continue;
            _age[i] += dt;
            if (_age[i] >= _life[i]) { _life[i] = 0; continue; }
            _vel[i].Y -= 9.8f * dt;
            _pos[i] += _vel[i] * dt;
        }
    }

    protected internal override void EmitDraw(DrawList list)
    {
        for (var i = 0; i < Max; i++)
        {
            if (_life[i] <= 0) continue;
            // Runs from 0 towards 1 over the drop's life, shrinking it from 0.28 to 0.168.
            var t = _age[i] / _life[i];
            var size = 0.28f * (1f - 0.4f * t);
            list.Add(new DrawItem
            {
                Kind = DrawKind.Sprite,
                Sprite = drop.Name,
                Transform = Matrix3x2.CreateTranslation(_pos[i]),
                Size = new Vector2(size, size),
                Pivot = new Vector2(0.5f, 0.5f),
                Color = new Color(0.25f, 0.6f, 1f, 0.9f * (1f - t)),
                Source = this,
            });
        }
    }
}
