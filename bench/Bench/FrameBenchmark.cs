using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using RescueStation.Platform;

namespace RescueStation.Bench;

/// <summary>
/// One headless frame of a busy scene: 300 objects (sprites and UI images in rows under a canvas), 50 physics bodies
/// (falling boxes and circles on a floor, some resting), 20 timed routines and 20 looping tweens, plus the draw list.
/// The same scene with 10,000 objects (more UI images, the rest unchanged) shows how the frame grows with the tree.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    private GameRuntime _rt = null!;

    /// <summary>Objects in the scene (about; the bodies, floor and canvas included).</summary>
    [Params(300, 10_000)]
    public int Objects { get; set; }
    private readonly DrawList _draw = new();

    private sealed class Blinker : Component
    {
        public IEnumerator Run()
        {
            while (true)
            {
                Owner.LocalScale = Owner.LocalScale.X > 1 ? Vector3.One : new Vector3(1.05f, 1.05f, 1);
                yield return Wait.Seconds(0.1);
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _rt = new GameRuntime();
        var world = _rt.CreateObject("World");
        var floor = _rt.CreateObject("Floor", world);
        floor.LocalPosition = new Vector3(0, -4.5f, 0);
        floor.Size = new Vector2(20, 1);
        floor.AddComponent<SpriteView>();
        floor.AddComponent<BoxCollider2D>();

        for (var i = 0; i < 50; i++)
        {
            var b = _rt.CreateObject("Body" + i, world);
            b.LocalPosition = new Vector3(-9 + (i % 10) * 2f, 4 - (i / 10) * 1.2f, 0);
            b.Size = new Vector2(0.8f, 0.8f);
            b.AddComponent<SpriteView>();
            if (i % 2 == 0) b.AddComponent<BoxCollider2D>(); else b.AddComponent<CircleCollider2D>().Radius = 0.4f;
            var body = b.AddComponent<Body2D>();
            if (i % 5 == 0) body.Constraints = BodyConstraints.FreezeRotation;
        }

        var canvas = _rt.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        var images = Objects - 70;
        SceneObject? row = null;
        for (var i = 0; i < images; i++)
        {
            if (i % 23 == 0)
            {
                row = _rt.CreateObject("Row" + i / 23, canvas);
                row.LocalPosition = new Vector3(0, -300 + (i / 23 % 10) * 60, 0);
            }
            var o = _rt.CreateObject("Ui" + i, row);
            o.LocalPosition = new Vector3(-700 + (i % 23) * 60, 0, 0);
            o.Size = new Vector2(50, 50);
            var img = o.AddComponent<UiImage>();
            if (i % 10 == 0) { img.FillMethod = FillMethod.Radial360; img.FillAmount = 0.6f; }
            if (i < 20)
            {
                var t = o.AddComponent<PresetTween>();
                t.Property = TweenProperty.LocalRotation;
                t.FromValue = -15;
                t.ToValue = 15;
                t.Duration = 0.5f;
                t.Loops = -1;
                t.LoopType = LoopType.Yoyo;
                t.Play();
            }
            else if (i < 40)
            {
                var blinker = o.AddComponent<Blinker>();
                blinker.StartRoutine(blinker.Run());
            }
        }
        for (var i = 0; i < 120; i++) _rt.Frame(1.0 / 60.0);
    }

    [Benchmark(Description = "one frame: loop, 50 bodies, N objects, 20 routines, 20 tweens, draw list")]
    public int Frame()
    {
        _rt.Frame(1.0 / 60.0);
        _rt.BuildDrawList(_draw);
        return _draw.Count;
    }

    [Benchmark(Description = "the draw list alone")]
    public int DrawListOnly()
    {
        _rt.BuildDrawList(_draw);
        return _draw.Count;
    }
}
