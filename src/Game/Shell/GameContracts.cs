using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// The game's rules about scene data that span a whole scene (a prop that only one room's controller serves).
/// What a single component relies on of its own data is stated by the component itself (<see cref="ISceneDataCheck"/>),
/// next to its code; the scene checker asks every component of every scene.
/// </summary>
internal static class GameContracts
{
    public static SceneChecker AddTo(SceneChecker checker)
    {
        checker.AddContract(null, EveryScene);
        return checker;
    }

    /// <summary>Props that figures reach through one room's controller: a prop of that name elsewhere is a fault.</summary>
    private static readonly (string Name, Type Controller)[] RoomProps =
    {
        ("weightMachine", typeof(TableTennisManager)),
        ("racketleftCol", typeof(TableTennisManager)),
        ("racketRightCol", typeof(TableTennisManager)),
        ("bed", typeof(UpstairManager)),
        ("sofa", typeof(UpstairManager)),
        ("stoolup", typeof(ControlRoom)),
        ("tredmilScreen", typeof(CorridorManager)),
    };

    /// <summary>Rules about a scene as a whole, which no single component can state for itself.</summary>
    private static void EveryScene(SceneContractContext c)
    {
        var all = c.Scene.AllObjects().ToList();
        foreach (var (name, controller) in RoomProps)
        {
            var prop = all.FirstOrDefault(o => o.Name == name && o.GetComponent<FigurePlace>() is null); // a place told by data serves itself
            if (prop is not null && !all.Any(o => o.GetComponent(controller) is not null))
                c.Report(prop, null, $"a prop named \"{name}\" takes figures only where a {controller.Name} is; this scene has none");
        }

        // A loop that starts by itself when shown is the sound of the place or a programme, not an answer to a tap:
        // the parents' music and ambience switch must silence it.
        foreach (var source in all.SelectMany(o => o.GetComponents<SoundSource>()))
            if (source is { Loop: true, PlayOnAwake: true, Kind: not SoundKind.Ambience })
                c.Report(source.Owner, null, "a looping sound that plays by itself (PlayOnAwake) is ambience: give it \"Kind\": \"Ambience\"");

        // A room with figures to play with invites an idle child to touch something.
        var figure = all.Select(o => o.GetComponent<Character>()).FirstOrDefault(f => f is not null);
        if (figure is not null && !all.Any(o => o.GetComponent<IdleCue>() is not null))
            c.Report(figure.Owner, null, "a scene with figures needs at least one IdleCue (the figure icon, a door, a prop) to invite an idle child");

        if (figure is not null) Floor(c, all, figure.Owner);

        // Figures land on solid contacts only: a place for figures without a solid collider never takes one.
        // (A FigurePlace states this itself; a room controller's own check of its seats, run before, has the first word.)
        foreach (var place in all.Where(o => Character.PlaceNames.Contains(o.Name) && o.GetComponent<FigurePlace>() is null))
            if (place.GetComponent<Collider2D>() is not { IsTrigger: false } && !c.HasProblemAt(place))
                c.Report(place, null, $"\"{place.Name}\" is a place for figures and needs a solid collider on its own object (add a BoxCollider2D; a trigger takes no landing)");
    }

    /// <summary>The example the floor's problem lines give.</summary>
    private const string FloorExample = "{ \"name\": \"Floor\", \"position\": [0, -306], \"size\": [1440, 20], \"components\": [ { \"type\": \"BoxCollider2D\" } ] }";

    /// <summary>
    /// A figure let go beside every prop falls until it meets the floor: a room with figures needs an object named
    /// "Floor" with a solid collider that reaches across everywhere a figure can be carried (x from −9 to 9).
    /// </summary>
    private static void Floor(SceneContractContext c, List<SceneObject> all, SceneObject figure)
    {
        var floor = all.FirstOrDefault(o => o.Name == Character.FloorName);
        if (floor is null)
        {
            c.Report(figure, null, $"a room with figures needs a floor, or a figure let go beside the props falls out of the world: add {FloorExample} under the stage, below the props");
            return;
        }
        var collider = floor.GetComponent<Collider2D>();
        if (collider is not { IsTrigger: false })
        {
            c.Report(floor, null, "the floor needs a solid collider, or figures fall through it: add { \"type\": \"BoxCollider2D\" } (not a trigger)");
            return;
        }
        if (collider is BoxCollider2D box)
        {
            // The scene is not woken, so a canvas has not yet been fitted to the camera: measure in its reference pixels.
            var half = box.EffectiveSize.X / 2f;
            var (left, right) = (floor.TransformPoint(new(-half, 0)).X, floor.TransformPoint(new(half, 0)).X);
            if (Canvas.Of(floor) is { } canvas)
            {
                var camera = all.Select(o => o.GetComponent<Camera>()).FirstOrDefault(x => x is not null);
                var unitsPerPixel = 2f * (camera?.orthographicSize ?? 5f) / Camera.ReferenceHeight;
                left = canvas.Owner.InverseTransformPoint(new(left, floor.Position.Y)).X * unitsPerPixel;
                right = canvas.Owner.InverseTransformPoint(new(right, floor.Position.Y)).X * unitsPerPixel;
            }
            (left, right) = (MathF.Min(left, right), MathF.Max(left, right));
            if (left > -Character.LimitX + 0.01f || right < Character.LimitX - 0.01f)
                c.Report(floor, "size", $"the floor reaches from x {left:0.##} to {right:0.##} world units, but a figure can be let go anywhere from x {-Character.LimitX} to {Character.LimitX}: make it as wide as the room (1440 at x 0)");
        }
    }
}
