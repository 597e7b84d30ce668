using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Content;

/// <summary>Where one let-go ended: the point let go at and where the thing came to rest, in screen pixels.</summary>
/// <param name="Hides">For a figure standing on a thing that answers taps (the corridor's gear chest), that thing when the
/// figure hides it: a press at its centre lands on the figure instead. Null when the figure hides nothing.</param>
internal readonly record struct DropResult(string Thing, Vector2 LetGo, Vector2 Rest, string Outcome, bool InAir, string? Hides = null)
{
    /// <summary>How far the thing ended beside the point it was let go at (screen pixels).</summary>
    public float Sideways => MathF.Abs(Rest.X - LetGo.X);

    public override string ToString() =>
        $"{Thing} let go at ({LetGo.X:0},{LetGo.Y:0}) rests at ({Rest.X:0},{Rest.Y:0}): {Outcome}{(InAir ? ", in the air" : "")}"
        + (Hides is null ? "" : $", hiding {Hides}");
}

/// <summary>
/// Lets the figures and the hand-held props of a shipped room go at a grid of points, through the pointer on the real
/// scene, and records where each came to rest: on the place under the pointer (the place's name), standing where it
/// fell, taken by its target, or frozen in the air.
/// </summary>
internal sealed class DropProbe
{
    /// <summary>The grid: 14 columns by 9 rows over the play area above the banner.</summary>
    public static IEnumerable<Vector2> Grid()
    {
        for (var row = 0; row < 9; row++)
            for (var col = 0; col < 14; col++)
                yield return new Vector2(100 + col * 95, 110 + row * 55);
    }

    /// <summary>Where a prop's last let-go left it under another thing's touch area (it was then taken from the room as loaded).</summary>
    public readonly List<string> Covered = new();

    private readonly Func<GameRuntime> _newRuntime;
    private readonly string _scene;
    private GameRuntime _rt = null!;

    public DropProbe(Func<GameRuntime> newRuntime, string scene)
    {
        _newRuntime = newRuntime;
        _scene = scene;
    }

    private GameRuntime Load()
    {
        if (_scene == "IndoorGarage")
        {
            GarageOutdoor.vehicleName = "Ambulance";
            GarageController.vehicleState = "Amb";
        }
        _rt = _newRuntime();
        _rt.Scenes = GameContent.CreateSceneSource(ContentFolder.Path);
        Assert.True(_rt.LoadSceneNow(_scene));
        _rt.StepFrames(2);
        return _rt;
    }

    /// <summary>A screen point where a press picks up <paramref name="o"/> (its topmost drawn part there), or null.</summary>
    private Vector2? GrabPoint(SceneObject o)
    {
        var centre = _rt.ScreenCenterOf(o);
        var size = o.Size * 0.4f;
        for (var dy = 0f; dy <= 1f; dy += 0.25f)
            foreach (var sy in new[] { 1f, -1f })
                for (var dx = 0f; dx <= 1f; dx += 0.5f)
                    foreach (var sx in new[] { 1f, -1f })
                    {
                        var p = centre + new Vector2(sx * dx * size.X, sy * dy * size.Y);
                        if (_rt.Pointer.HitTest(p) is { } hit && (hit == o || hit.IsDescendantOf(o))) return p;
                    }
        return null;
    }

    /// <summary>The left and right screen x of the first collider of an object of the room.</summary>
    public (float Left, float Right) ScreenSpanOf(string path)
    {
        Load();
        return ScreenSpan(_rt.ActiveScene.Find(path)!.GetComponent<Collider2D>());
    }

    /// <summary>The left and right screen x of a collider's shape (the whole screen for a collider that is not a box).</summary>
    private (float Left, float Right) ScreenSpan(Collider2D? c)
    {
        if (c is not BoxCollider2D box) return (float.MinValue, float.MaxValue);
        var half = box.WorldSize.X / 2f;
        var a = _rt.WorldToScreen(box.WorldCenter - new Vector2(half, 0)).X;
        var b = _rt.WorldToScreen(box.WorldCenter + new Vector2(half, 0)).X;
        return (MathF.Min(a, b), MathF.Max(a, b));
    }

    /// <summary>
    /// The thing that answers taps which a standing figure hides, or null. A figure may stand on furniture that answers a
    /// tap itself (the gear chest's lid plays the chest's sound): a tap on the figure reaches what it stands in front of,
    /// but the thing must stay in plain reach, so a press at its centre (where a child taps, and where the switch scanning
    /// looks for it) must still land on it and not on the figure.
    /// </summary>
    private string? HiddenControl(SceneObject figure)
    {
        foreach (var surface in figure.GetComponent<TouchList>()!.Touching.Distinct())
        {
            var control = surface;
            while (control is not null && control.GetComponent<Canvas>() is null
                   && !control.GetComponents<Component>().Any(c => c is IClickHandler or IPressHandler))
                control = control.Parent;
            if (control is null || control.GetComponent<Canvas>() is not null) continue;
            var hit = _rt.Pointer.HitTest(_rt.ScreenCenterOf(control));
            if (hit is null || (hit != control && !hit.IsDescendantOf(control))) return control.Name;
        }
        return null;
    }

    /// <summary>What a standing figure's body touches ("nothing" when it touches nothing), by name.</summary>
    private static string SurfaceUnder(SceneObject f)
    {
        var touching = f.GetComponent<TouchList>()!.Touching;
        return touching.Count > 0 ? string.Join("+", touching.Select(o => o.Name).Distinct().Order()) : "nothing";
    }

    /// <summary>Where a figure carried to a screen point is let go: its origin on the pointer, inside x ±9 and y ±2.5.</summary>
    private Vector2 Clamped(Vector2 screen)
    {
        var w = _rt.ScreenToWorld(screen);
        return _rt.WorldToScreen(new Vector2(Math.Clamp(w.X, -Character.LimitX, Character.LimitX), Math.Clamp(w.Y, -Character.LimitY, Character.LimitY)));
    }

    private void Carry(Vector2 from, Vector2 to)
    {
        _rt.Press(from);
        _rt.MoveTo(from + new Vector2(12, 0));
        _rt.MoveTo(to);
        _rt.MoveTo(to);
        _rt.Release();
    }

    /// <summary>Opens the character panel (when there is one) and stands every figure on the floor.</summary>
    private List<SceneObject> TakeOutFigures()
    {
        var figures = _rt.ActiveScene.AllObjects().Where(o => o.GetComponent<Character>() is not null).ToList();
        foreach (var f in figures) f.AddComponent(new TouchList());
        var x = 250f;
        foreach (var f in figures)
        {
            if (!f.IsShown || GrabPoint(f) is null)
            {
                if (_rt.Find("CharacterButton") is { } button) _rt.Tap(button);
                _rt.Step(0.8);
            }
            var at = GrabPoint(f) ?? throw new Xunit.Sdk.XunitException($"{_scene}: {f.Name} cannot be picked up from the panel");
            Carry(at, new Vector2(x, 500));
            _rt.Step(1.5);
            x += 400;
        }
        return figures;
    }

    /// <summary>Lets every figure go at every grid point in turn (figure i takes point i modulo their number).</summary>
    public List<DropResult> Figures()
    {
        Load();
        var figures = TakeOutFigures();
        var results = new List<DropResult>();
        var i = 0;
        foreach (var point in Grid())
        {
            // The next figure in turn that can be picked up (one lying in a bed may be behind one standing in front of it).
            var first = i++;
            var f = figures[first % figures.Count];
            var grab = GrabPoint(f);
            for (var k = 1; grab is null && k < figures.Count; k++)
            {
                f = figures[(first + k) % figures.Count];
                grab = GrabPoint(f);
            }
            var character = f.GetComponent<Character>()!;
            if (grab is null)
            {
                results.Add(new DropResult(f.Name, point, _rt.ScreenCenterOf(f), "cannot be picked up", false));
                continue;
            }
            Carry(grab.Value, point);
            var letGo = Clamped(point);
            _rt.Step(1.5);
            var rest = _rt.WorldToScreen(new Vector2(f.Position.X, f.Position.Y));
            var placed = f.Parent != character.bg;
            string outcome;
            if (placed)
            {
                var place = f.Parent!;
                while (place.GetComponent<Collider2D>() is null && place.Parent is not null) place = place.Parent;
                var (left, right) = ScreenSpan(place.GetComponent<Collider2D>());
                var own = ScreenSpan(f.GetComponent<Collider2D>());
                var reach = (own.Right - own.Left) / 2f;
                var under = letGo.X >= left - reach && letGo.X <= right + reach;
                outcome = (under ? "on " : "beside the pointer, on ") + f.Parent!.Name;
            }
            else outcome = "stands on " + SurfaceUnder(f);
            results.Add(new DropResult(f.Name, letGo, rest, outcome, false, placed ? null : HiddenControl(f)));
        }
        return results;
    }

    /// <summary>The hand-held props of the room (not the wash's tools), by path.</summary>
    public List<string> PropPaths()
    {
        Load();
        return _rt.ActiveScene.AllObjects()
            .Where(o => o.GetComponent<ApplicatorListener>() is not null && o.Tag != "washtool" && o.IsShown)
            .Select(o => o.Path).ToList();
    }

    /// <summary>Lets one prop go at every grid point (the room is loaded again whenever a target has taken it away).</summary>
    public List<DropResult> Prop(string path)
    {
        var results = new List<DropResult>();
        SceneObject? prop = null;
        foreach (var point in Grid())
        {
            if (prop is null || !prop.IsShown || prop.IsDestroyed)
            {
                Load();
                prop = _rt.ActiveScene.Find(path)!;
            }
            var grab = GrabPoint(prop);
            if (grab is null)
            {
                // Lying under another prop's touch area where the last let-go left it: start again from the room as loaded.
                var cover = _rt.Pointer.HitTest(_rt.ScreenCenterOf(prop));
                Load();
                prop = _rt.ActiveScene.Find(path)!;
                grab = GrabPoint(prop);
                if (grab is null)
                {
                    results.Add(new DropResult(prop.Name, point, _rt.ScreenCenterOf(prop), "cannot be picked up", false));
                    prop = null;
                    continue;
                }
                Covered.Add($"{prop.Name} under {cover?.Path}");
            }
            var parentWhenCarried = (ApplicatorListener)prop.GetComponent<ApplicatorListener>()!;
            Carry(grab.Value, point);
            var letGo = point;
            var carriedUnder = prop.Parent;
            // Follow the fall up to the freeze (half a second after the let-go, or once it lands when it falls onto
            // something: a few seconds at most) and a little beyond.
            var ys = new List<float>();
            for (var frame = 0; frame < 240; frame++)
            {
                _rt.StepFrames(1);
                ys.Add(prop.Position.Y);
            }
            var rest = _rt.WorldToScreen(new Vector2(prop.Position.X, prop.Position.Y));
            string outcome;
            var inAir = false;
            if (!prop.IsShown) outcome = "taken (gone)";
            else if (prop.Parent != carriedUnder) outcome = "in " + prop.Parent!.Name;
            else
            {
                outcome = "lies";
                // Frozen while still falling: nothing it meets lies just under it.
                inAir = !RestsOnSomething(prop);
            }
            _ = parentWhenCarried;
            results.Add(new DropResult(prop.Name, letGo, rest, outcome, inAir));
        }
        return results;
    }

    /// <summary>Whether a solid collider the prop meets lies within a few pixels under its lowest point.</summary>
    private bool RestsOnSomething(SceneObject prop)
    {
        var own = prop.GetComponent<Collider2D>()!;
        var corners = new[] { new Vector2(-0.5f, -0.5f), new Vector2(0.5f, -0.5f), new Vector2(-0.5f, 0.5f), new Vector2(0.5f, 0.5f) }
            .Select(c => prop.TransformPoint((c + new Vector2(0.5f, 0.5f) - prop.Pivot) * prop.Size)).ToArray();
        var bottom = corners.Min(c => c.Y);
        var left = corners.Min(c => c.X);
        var right = corners.Max(c => c.X);
        // Under its left edge, its middle or its right edge (a tumbled prop may rest on a corner).
        for (var k = 0; k <= 4; k++)
        {
            var from = new Vector2(left + (right - left) * k / 4f, prop.Position.Y);
            var reach = from.Y - bottom + 6f / 72f;
            for (var i = 0; i < 8 && reach > 0; i++)
            {
                if (_rt.Physics.Raycast(from, -Vector2.UnitY, reach, hitTriggers: false) is not { } h) break;
                if ((own.CollisionMask & (1 << h.Collider.CollisionLayer)) != 0 && (h.Collider.CollisionMask & (1 << own.CollisionLayer)) != 0) return true;
                from.Y -= h.Distance + 0.02f;
                reach -= h.Distance + 0.02f;
            }
        }
        return false;
    }
}

/// <summary>The objects whose colliders a body touches now (solid contacts), in the order they began.</summary>
internal sealed class TouchList : Component
{
    public readonly List<SceneObject> Touching = new();

    protected override void OnContactBegin(ContactInfo contact) => Touching.Add(contact.Other);

    protected override void OnContactEnd(ContactInfo contact) => Touching.Remove(contact.Other);
}
