using RescueStation.Platform;

namespace RescueStation.Game;

/// <summary>
/// What the game's code relies on in scene data, checked by the scene checker for every scene: the names, tags,
/// child indices, components and array lengths that the components read at run time.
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

    /// <summary>Rules that hold in any scene that carries the component concerned.</summary>
    private static void EveryScene(SceneContractContext c)
    {
        var all = c.Scene.AllObjects().ToList();
        foreach (var (name, controller) in RoomProps)
        {
            var prop = all.FirstOrDefault(o => o.Name == name);
            if (prop is not null && !all.Any(o => o.GetComponent(controller) is not null))
                c.Report(prop, null, $"a prop named \"{name}\" takes figures only where a {controller.Name} is; this scene has none");
        }
        foreach (var o in all)
        {
            foreach (var ch in o.GetComponents<Character>()) CheckFigure(c, o, ch);
            foreach (var r in o.GetComponents<RotateObject>())
                if (r.rotatedObject is null) c.Report(o, "rotatedObject", "a turning prop needs the object that turns");
            foreach (var t in o.GetComponents<Tredmil>())
                if (t.runText is null) c.Report(o, "runText", "the treadmill needs its display label");
            foreach (var corridor in o.GetComponents<CorridorManager>()) CheckCorridor(c, o, corridor);
            foreach (var g in o.GetComponents<GarageOutdoor>()) CheckOutdoorGarage(c, o, g);
            foreach (var w in o.GetComponents<WeatherController>()) CheckWeather(c, o, w);
            foreach (var overlay in o.GetComponents<LoadingScene>())
            {
                if (overlay.Progressbar is null) c.Report(o, "Progressbar", "the loading overlay needs its bar (a UiImage)");
                if (!overlay.main && string.IsNullOrEmpty(overlay.sceneToLoad)) c.Report(o, "sceneToLoad", "a loading overlay that loads needs a scene name");
            }
            foreach (var sm in o.GetComponents<SoundManager>())
            {
                if (o.GetComponent<SoundSource>() is null) c.Report(o, null, "the sound manager's object needs its play-once SoundSource");
                foreach (var f in typeof(SoundManager).GetFields())
                {
                    if ((f.FieldType == typeof(SoundClip) || f.FieldType == typeof(SoundSource)) && f.GetValue(sm) is null)
                        c.Report(o, f.Name, "every clip and source of the sound manager must be set");
                }
            }
            foreach (var d in o.GetComponents<FPSDisplay>())
            {
                if (o.GetComponent<FPSCounter>() is null) c.Report(o, null, "the frame-rate display needs an FPSCounter on the same object");
                if (d.highestFPSLabel is null || d.averageFPSLabel is null || d.lowestFPSLabel is null) c.Report(o, null, "the frame-rate display needs its three labels");
            }
        }
    }

    private static void CheckFigure(SceneContractContext c, SceneObject o, Character ch)
    {
        if (o.Tag != Character.FigureTag) c.Report(o, "tag", $"a figure needs the tag \"{Character.FigureTag}\" to be placed on props");
        if (o.GetComponent<Body2D>() is null) c.Report(o, null, "a figure needs a Body2D");
        if (o.GetComponent<Collider2D>() is null) c.Report(o, null, "a figure needs a collider on its root");
        if (ch.bg is null) c.Report(o, "bg", "a figure needs the backdrop it is carried under");
        var layers = o.GetComponent<LayertypeObj>();
        if (layers is null) c.Report(o, null, "a figure needs a LayertypeObj");
        else if (layers.partSpr is not { Length: > 0 } parts || parts.Any(p => p is null || p.Owner.GetComponent<SortingLayer>() is null))
            c.Report(o, "partSpr", "every drawn part of a figure needs a SortingLayer (and there must be one at least)");
        if (o.ChildCount == 0 || o.GetChild(0).GetComponent<StateAnimator>() is not { } anim)
        {
            c.Report(o, null, "child 0 of a figure is the drawn figure with its StateAnimator");
            return;
        }
        foreach (var state in new[] { "Idle", "sit", "tredmilRun" })
            if (!anim.HasState(state)) c.Report(anim.Owner, "States", $"the figure's animator needs the state \"{state}\"");
        var drawn = o.GetChild(0);
        if (drawn.ChildCount < 5 || drawn.GetChild(3).ChildCount < 1 || drawn.GetChild(4).ChildCount < 1)
            c.Report(drawn, null, "children 3 and 4 of the drawn figure are the arms, each with a hand anchor as child 0");
        if (ch.inGrid)
        {
            var panel = o.Parent?.Parent;
            if (panel is null || panel.ChildCount == 0 || panel.GetChild(0).GetComponent<StateAnimator>() is not { } grid || !grid.HasState("gridClose"))
                c.Report(o, "inGrid", "a figure in the panel sits two levels below it, and the panel's child 0 carries the \"gridClose\" state");
        }
    }

    private static void CheckCorridor(SceneContractContext c, SceneObject o, CorridorManager corridor)
    {
        var belt = corridor.tredmil;
        if (belt is null) { c.Report(o, "tredmil", "the corridor needs its treadmill belt"); return; }
        if (belt.GetComponent<PresetTween>() is null || belt.GetComponent<Tredmil>() is null)
            c.Report(belt, null, "the treadmill belt carries a PresetTween and a Tredmil");
        var screen = belt.Parent?.Parent is { ChildCount: > 2 } g ? g.GetChild(2) : null;
        if (screen is null || screen.Name != "tredmilScreen")
            c.Report(belt, null, "child 2 of the belt's grandparent is the treadmill screen \"tredmilScreen\"");
        else if (screen.ChildCount != 1 || screen.GetComponent<Collider2D>() is null)
            c.Report(screen, null, "the treadmill screen has a collider and exactly one child of its own");
        if (corridor.alarmbell?.GetComponent<PresetTween>() is null) c.Report(o, "alarmbell", "the alarm bell needs its PresetTween");
        if (corridor.grid is null || !corridor.grid.HasState("gridOpen") || !corridor.grid.HasState("gridClose"))
            c.Report(o, "grid", "the character panel needs \"gridOpen\" and \"gridClose\"");
    }

    private static void CheckOutdoorGarage(SceneContractContext c, SceneObject o, GarageOutdoor g)
    {
        void States(StateAnimator? a, string field, params string[] names)
        {
            if (a is null || names.Any(n => !a.HasState(n))) c.Report(o, field, "needs the states " + string.Join(", ", names.Select(n => $"\"{n}\"")));
        }
        States(g.shutterAmb, "shutterAmb", "Amb_shutterUp", "Amb_shutterDown");
        States(g.shutterfirefighter, "shutterfirefighter", "Firefighter_shutterUp", "Firefighter_shutterDown");
        States(g.grid, "grid", "gridOpen", "gridClose");
        if (g.closeAmb is null || g.closefirefighter is null) c.Report(o, null, "both bay images must be set");
        if (g.toggleAmb is null || g.togglefirefighter is null || g.btnAmb is null || g.btnfirefighter is null)
            c.Report(o, null, "both knobs and both take-vehicle buttons must be set");
    }

    private static void CheckWeather(SceneContractContext c, SceneObject o, WeatherController w)
    {
        if (w.rain is not { Length: >= 2 }) c.Report(o, "rain", "the weather needs at least 2 rain objects (rain, night darkening)");
        if (w.sky is not { Length: >= 3 }) c.Report(o, "sky", "the weather needs 3 sky sprites (plain, rainy, sunny)");
        if (w.audioClip is not { Length: >= 3 }) c.Report(o, "audioClip", "the weather needs 3 ambience clips (day, rain and night, sunny)");
        if (w.skyImg is null || w.sun is null || w.morningSun is null || w.moon is null || w.thunder is null || w.weatherAudio is null || w.toggleGrid is null)
            c.Report(o, null, "every object of the weather chooser must be set");
    }
}
