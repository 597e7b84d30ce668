using System.Collections;
using System.Numerics;

namespace RescueStation.Platform.Tests.Physics;

/// <summary>Records every contact and trigger event its object receives, with the physics step it came in.</summary>
internal sealed class ContactRecorder : Component
{
    public readonly List<(string Event, string Other, int Step)> Events = new();
    public readonly List<ContactInfo> Infos = new();
    public Func<int>? StepOf;

    private int Now => StepOf?.Invoke() ?? 0;

    public int Count(string ev) => Events.Count(e => e.Event == ev);

    public int Count(string ev, string other) => Events.Count(e => e.Event == ev && e.Other == other);

    protected internal override void OnContactBegin(ContactInfo contact) => Add("begin", contact);
    protected internal override void OnContactEnd(ContactInfo contact) => Add("end", contact);
    protected internal override void OnTriggerEnter(ContactInfo contact) => Add("enter", contact);
    protected internal override void OnTriggerStay(ContactInfo contact) => Add("stay", contact);
    protected internal override void OnTriggerExit(ContactInfo contact) => Add("exit", contact);

    private void Add(string ev, ContactInfo contact)
    {
        Events.Add((ev, contact.Name, Now));
        Infos.Add(contact);
    }
}

/// <summary>Counts the physics steps: its FixedUpdate runs once per step, just before the world steps.</summary>
internal sealed class StepCounter : Component
{
    public int Steps;

    protected internal override void FixedUpdate() => Steps++;
}

/// <summary>Builds small physics scenes in code and steps them one physics step per frame.</summary>
internal sealed class PhysicsScene
{
    public readonly GameRuntime Runtime;
    private readonly StepCounter _counter;

    public PhysicsScene(GameRuntime? runtime = null)
    {
        Runtime = runtime ?? new GameRuntime();
        _counter = Runtime.CreateObject("steps").AddComponent<StepCounter>();
    }

    public PhysicsWorld World => Runtime.Physics;

    public int Steps => _counter.Steps;

    /// <summary>Runs <paramref name="steps"/> frames of exactly one physics step each.</summary>
    public void Run(int steps)
    {
        for (var i = 0; i < steps; i++) Runtime.Frame(GameTime.FixedStep);
    }

    /// <summary>Steps until <paramref name="condition"/> holds (at most <paramref name="max"/> steps); returns the steps taken.</summary>
    public int RunUntil(Func<bool> condition, int max = 500)
    {
        for (var i = 0; i < max; i++)
        {
            if (condition()) return i;
            Runtime.Frame(GameTime.FixedStep);
        }
        throw new Xunit.Sdk.XunitException($"Condition not reached in {max} steps.");
    }

    public SceneObject Object(string name, Vector2 position, Vector2 size, SceneObject? parent = null)
    {
        var o = Runtime.CreateObject(name, parent);
        o.Size = size;
        o.Position = new Vector3(position, 0f);
        return o;
    }

    /// <summary>A static box (no body).</summary>
    public SceneObject Ground(string name = "ground", float y = 0f, float width = 20f, float height = 1f)
    {
        var o = Object(name, new Vector2(0, y), new Vector2(width, height));
        o.AddComponent<BoxCollider2D>();
        return o;
    }

    /// <summary>An object with a body and a box collider of its own size.</summary>
    public (SceneObject obj, Body2D body, BoxCollider2D box) BodyBox(string name, Vector2 position, Vector2 size,
        BodyType2D type = BodyType2D.Dynamic, BodyConstraints constraints = BodyConstraints.None, SceneObject? parent = null)
    {
        var o = Object(name, position, size, parent);
        var body = o.AddComponent<Body2D>();
        body.BodyType = type;
        body.Constraints = constraints;
        var box = o.AddComponent<BoxCollider2D>();
        return (o, body, box);
    }

    public ContactRecorder Record(SceneObject o)
    {
        var r = o.AddComponent<ContactRecorder>();
        r.StepOf = () => Steps;
        return r;
    }
}

/// <summary>Returns a routine for every contact-begin and trigger-enter and records how far each got.</summary>
internal sealed class RoutineOnContact : Component
{
    public int BeginRoutinesStarted;
    public int EnterRoutinesStarted;
    public int Finished;

    protected internal override IEnumerator? ContactBeginRoutine(ContactInfo contact) => Run(begin: true);

    protected internal override IEnumerator? TriggerEnterRoutine(ContactInfo contact) => Run(begin: false);

    private IEnumerator Run(bool begin)
    {
        if (begin) BeginRoutinesStarted++; else EnterRoutinesStarted++;
        yield return Wait.Seconds(0.1f);
        Finished++;
    }
}
