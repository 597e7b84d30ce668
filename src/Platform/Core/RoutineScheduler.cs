/*
 * Runs iterator routines owned by components, each stepped by Advance, whose false result ends it.
 * Start takes the first step at once, and Tick resumes those that are due. The other stop methods
 * only stop matching routines, which stay in the shared list until Tick sweeps finished ones out.
 */
using System.Collections;

namespace RescueStation.Platform;

/// <summary>All running routines of a runtime, advanced once per frame after the frame calls.</summary>
public sealed class RoutineScheduler
{
    private readonly GameRuntime _runtime;
    private readonly List<TimedRoutine> _routines = new();
    private readonly List<TimedRoutine> _snapshot = new();

    internal RoutineScheduler(GameRuntime runtime) => _runtime = runtime;

    /// <summary>Routines that have not ended.</summary>
    public int Count => _routines.Count(r => !r.IsFinished);

    public IEnumerable<TimedRoutine> Running => _routines.Where(r => !r.IsFinished);

    internal TimedRoutine Start(Component owner, IEnumerator body, string? name)
    {
        var routine = new TimedRoutine(owner, body, name);
        if (!owner.IsAlive || !owner.Owner.IsShown)
        {
            routine.Stop();
            return routine;
        }
        // Listed before its first step, so a stop call made from inside that step can find it.
        _routines.Add(routine);
        if (!routine.Advance(_runtime.Time)) routine.Stop();
        return routine;
    }

    internal void StopByName(Component owner, string name)
    {
        foreach (var r in _routines)
            if (r.Owner == owner && r.Name == name) r.Stop();
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in _routines)
            if (r.Owner == owner) r.Stop();
    }

    /// <summary>Ends the routines of every component on <paramref name="obj"/> and below (it was hidden or destroyed).</summary>
    internal void StopUnder(SceneObject obj)
    {
        foreach (var r in _routines)
        {
            var o = r.Owner.OwnerOrNull;
            if (o is not null && (o == obj || o.IsDescendantOf(obj))) r.Stop();
        }
    }

    internal void Tick()
    {
        // Walks a copy because a step may call Start, which appends to _routines; such a newcomer
        // waits for the next Tick.
        _snapshot.Clear();
        _snapshot.AddRange(_routines);
        var time = _runtime.Time;
        foreach (var r in _snapshot)
        {
            // A routine stepped earlier in this pass may have stopped this one.
            if (r.IsFinished) continue;
            if (!r.Owner.IsAlive || !r.Owner.Owner.IsShown) { r.Stop(); continue; }
            if (!r.IsDue(time)) continue;
            if (!r.Advance(time)) r.Stop();
        }
        _routines.RemoveAll(r => r.IsFinished);
    }
}
