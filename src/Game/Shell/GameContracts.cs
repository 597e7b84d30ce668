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
    }
}
