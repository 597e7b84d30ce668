using System.Collections;
using BenchmarkDotNet.Attributes;
using RescueStation.Platform;

namespace RescueStation.Bench;

/// <summary>
/// One frame of 1,000 routines on 100 objects, every one resuming each frame or every few frames, through each kind
/// of wait (next frame, scaled and real seconds, frames, a condition kept in a field). The memory column
/// shows what a resume allocates: nothing.
/// </summary>
[MemoryDiagnoser]
public class RoutineBenchmark
{
    private GameRuntime _rt = null!;

    private sealed class Looper : Component
    {
        private Func<bool>? _evenFrame;

        public IEnumerator Run(int kind)
        {
            _evenFrame ??= () => Runtime.Time.FrameCount % 2 == 0;
            while (true)
            {
                switch (kind % 6)
                {
                    case 0: yield return null; break;
                    case 1: yield return Wait.Seconds(1.0 / 60.0); break;
                    case 2: yield return Wait.Realtime(1.0 / 30.0); break;
                    case 3: yield return Wait.Frames(2); break;
                    case 4: yield return Wait.Until(_evenFrame); break;
                    default: yield return Wait.NextFrame; break;
                }
            }
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _rt = new GameRuntime();
        for (var i = 0; i < 100; i++)
        {
            var looper = _rt.CreateObject("Looper" + i).AddComponent<Looper>();
            for (var k = 0; k < 10; k++) looper.StartRoutine(looper.Run(i + k));
        }
        for (var i = 0; i < 120; i++) _rt.Frame(1.0 / 60.0);
    }

    [Benchmark(Description = "one frame: 1,000 routines resuming through every kind of wait")]
    public long Frame()
    {
        _rt.Frame(1.0 / 60.0);
        return _rt.Time.FrameCount;
    }
}
