/*
 * Breaks shipped scenes in memory, one fault at a time, and expects the content checker to answer
 * with a single problem. `Plants` maps a row's name to the scene, the change and the expected
 * report; the small helpers above it find a component or object, spoil it and hand back the object
 * to be blamed. The row test gives `CheckScene` a callback that first stores the edit handle in
 * `_edit` and then runs the row's `Break`, so the helpers that remove components work only inside
 * that callback. The last test checks the same scenes unedited, which is what lets a row put its
 * one problem down to its own change.
 */
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Content;

/// <summary>
/// Every rule the game's components state about their scene data, and the cross-scene rules: each row plants one fault
/// in a shipped scene (good as shipped: the content check holds) and expects exactly the one problem line it causes,
/// on the right object and field.
/// </summary>
public class SceneDataRuleTests
{
    /// <summary>A planted fault: the scene, what to break (returning the object the problem is reported on), the field and the message.</summary>
    private sealed record Plant(string Scene, Func<Scene, SceneObject> Break, string? Field, string Message);

    /// <summary>
    /// Takes the first match in the order of `AllObjects`, and derived types match too. It throws
    /// when the scene has none, so a row whose component has left the scene fails instead of
    /// passing unnoticed.
    /// </summary>
    private static T First<T>(Scene s) where T : class =>
        s.AllObjects().SelectMany(o => o.Components).OfType<T>().First();

    /// <summary>
    /// The name must match exactly, case included. Where several objects share it the first one is
    /// taken, and a name that is not there throws.
    /// </summary>
    private static SceneObject Named(Scene s, string name) => s.AllObjects().First(o => o.Name == name);

    /// <summary>
    /// The first figure in scene order. A row that needs a particular one, such as a figure in the
    /// panel, searches for itself.
    /// </summary>
    private static SceneObject Figure(Scene s) => First<Character>(s).Owner;

    /// <summary>
    /// Removing a component goes through the edit, but `Break` receives only the scene, so the
    /// handle travels through this field. It is kept per thread so that tests running side by side
    /// do not overwrite each other's. It is null until a check's callback sets it.
    /// </summary>
    [ThreadStatic] private static SceneEdit? _edit;

    /// <summary>
    /// Removes each component that is a `T`, so asking for the base type `Collider2D` takes off box
    /// and other colliders alike. If there is none, nothing changes and the row fails later for
    /// want of a problem. Returns the same object, ready to be the expected one.
    /// </summary>
    private static SceneObject Without<T>(SceneObject o) where T : class
    {
        // The matches are copied to a list first, because removing a component while walking
        // through the object's components would disturb the walk.
        foreach (var c in o.Components.Where(c => c is T).ToList()) _edit!.Remove(c);
        return o;
    }

    /// <summary>
    /// Changes a field on the first `T` and returns the object it sits on. This suits rules that
    /// report on the component's own object; where the problem appears elsewhere, the row is
    /// written out in full.
    /// </summary>
    private static SceneObject Set<T>(Scene s, Action<T> change) where T : Component
    {
        var c = First<T>(s);
        change(c);
        return c.Owner;
    }

    /// <summary>
    /// Drops the named state and returns the animator's own object. The panel and shutter rows
    /// ignore that result and return the manager's object, since there it is the manager's rule
    /// that asks for the state.
    /// </summary>
    private static SceneObject WithoutState(StateAnimator animator, string state)
    {
        animator.States.RemoveAll(x => x.Name == state);
        return animator.Owner;
    }

    /// <summary>
    /// Names must be unique: this form of initializer overwrites, so a repeated name would silently
    /// drop the earlier row. The field is compared exactly, and rules differ in how they write it,
    /// some as "bg" and others as "RewardBeat.next". A null field means the problem concerns the
    /// object as a whole. The message needs only a telling fragment. What each `Break` returns is
    /// the object that gets reported, which is often not the one changed.
    /// </summary>
    private static readonly Dictionary<string, Plant> Plants = new()
    {
        // figures (Character)
        ["figure without its tag"] = new("Corridor", s => { var f = Figure(s); f.Tag = "Untagged"; return f; }, "tag", "a figure needs the tag \"charcter\""),
        ["figure without a body"] = new("Corridor", s => Without<Body2D>(Figure(s)), null, "a figure needs a Body2D"),
        ["figure without a collider"] = new("Corridor", s => Without<Collider2D>(Figure(s)), null, "a figure needs a collider on its root"),
        ["figure without its backdrop"] = new("Corridor", s => Set<Character>(s, c => c.bg = null), "bg", "a figure needs the backdrop"),
        ["figure without layers"] = new("Corridor", s => Without<LayertypeObj>(Figure(s)), null, "a figure needs a LayertypeObj"),
        ["figure part without a sorting layer"] = new("Corridor", s =>
        {
            // The sorting layer comes off the first drawn part, yet the figure is returned,
            // because the rule reads the parts through the figure's `partSpr` list.
            var f = Figure(s);
            Without<SortingLayer>(f.GetComponent<LayertypeObj>()!.partSpr![0]!.Owner);
            return f;
        }, "partSpr", "every drawn part of a figure needs a SortingLayer"),
        ["figure with no parts"] = new("Corridor", s => { var f = Figure(s); f.GetComponent<LayertypeObj>()!.partSpr = []; return f; }, "partSpr", "there must be one at least"),
        ["figure without its drawn child"] = new("Corridor", s => { var f = Figure(s); Without<StateAnimator>(f.GetChild(0)); return f; }, null, "child 0 of a figure is the drawn figure"),
        ["figure animator without Idle"] = new("Corridor", s => WithoutState(Figure(s).GetChild(0).GetComponent<StateAnimator>()!, "Idle"), "States", "needs the state \"Idle\""),
        ["figure animator without sit"] = new("Corridor", s => WithoutState(Figure(s).GetChild(0).GetComponent<StateAnimator>()!, "sit"), "States", "needs the state \"sit\""),
        ["figure animator without tredmilRun"] = new("Corridor", s => WithoutState(Figure(s).GetChild(0).GetComponent<StateAnimator>()!, "tredmilRun"), "States", "needs the state \"tredmilRun\""),
        ["figure arm without its hand"] = new("Corridor", s =>
        {
            // Child 4 of the drawn figure is an arm and its child 0 the hand. Only the hand is
            // taken out, so the arm keeps its index, and the problem lands on the drawn figure,
            // not on the arm.
            var drawn = Figure(s).GetChild(0);
            drawn.GetChild(4).GetChild(0).SetParent(null, keepWorld: false);
            return drawn;
        }, null, "children 3 and 4 of the drawn figure are the arms"),
        ["figure in the panel taken out of it"] = new("Corridor", s =>
        {
            // The first figure of the scene need not be one of the panel's, so this looks for
            // `inGrid`. Moving it changes its path; the test reads the path after the check and so
            // expects the new one.
            var f = s.AllObjects().SelectMany(o => o.GetComponents<Character>()).First(c => c.inGrid).Owner;
            f.SetParent(null, keepWorld: false);
            return f;
        }, "inGrid", "a figure in the panel sits two levels below it"),

        // props and the treadmill
        ["turning prop without what turns"] = new("Corridor", s => Set<RotateObject>(s, r => r.rotatedObject = null), "rotatedObject", "needs the object that turns"),
        ["treadmill without its label"] = new("Corridor", s => Set<Tredmil>(s, t => t.runText = null), "runText", "the treadmill needs its display label"),

        // the corridor
        ["corridor without its belt"] = new("Corridor", s => Set<CorridorManager>(s, c => c.tredmil = null), "tredmil", "the corridor needs its treadmill belt"),
        ["belt without its tween"] = new("Corridor", s => Without<PresetTween>(First<CorridorManager>(s).tredmil!), null, "the treadmill belt carries a PresetTween and a Tredmil"),
        ["treadmill screen renamed"] = new("Corridor", s => { Named(s, "tredmilScreen").Name = "screen"; return First<CorridorManager>(s).tredmil!; }, null, "child 2 of the belt's grandparent is the treadmill screen"),
        ["treadmill screen without its collider"] = new("Corridor", s => Without<Collider2D>(Named(s, "tredmilScreen")), null, "the treadmill screen has a collider and exactly one child"),
        ["alarm bell without its tween"] = new("Corridor", s => { Without<PresetTween>(First<CorridorManager>(s).alarmbell!); return First<CorridorManager>(s).Owner; }, "alarmbell", "the alarm bell needs its PresetTween"),
        ["corridor panel without gridOpen"] = new("Corridor", s => { WithoutState(First<CorridorManager>(s).grid!, "gridOpen"); return First<CorridorManager>(s).Owner; }, "grid", "the character panel needs \"gridOpen\" and \"gridClose\""),

        // the outdoor garage
        ["ambulance shutter without its down state"] = new("OutdoorGarage", s => { WithoutState(First<GarageOutdoor>(s).shutterAmb!, "Amb_shutterDown"); return First<GarageOutdoor>(s).Owner; }, "shutterAmb", "needs the states \"Amb_shutterUp\", \"Amb_shutterDown\""),
        ["fire truck shutter unset"] = new("OutdoorGarage", s => Set<GarageOutdoor>(s, g => g.shutterfirefighter = null), "shutterfirefighter", "needs the states \"Firefighter_shutterUp\""),
        ["garage panel without gridOpen"] = new("OutdoorGarage", s => { WithoutState(First<GarageOutdoor>(s).grid!, "gridOpen"); return First<GarageOutdoor>(s).Owner; }, "grid", "needs the states \"gridOpen\", \"gridClose\""),
        ["garage without a bay image"] = new("OutdoorGarage", s => Set<GarageOutdoor>(s, g => g.closefirefighter = null), null, "both bay images must be set"),
        ["garage without a take button"] = new("OutdoorGarage", s => Set<GarageOutdoor>(s, g => g.btnAmb = null), null, "both knobs and both take-vehicle buttons must be set"),

        // the rewarded lock
        ["lock on a corner of its item"] = new("OutdoorGarage", s =>
        {
            // Shifts and resizes the lock so that part of the item shows. With a centred pivot, a
            // width of 110 at x 60 spans 5 to 115, leaving an item drawn around the origin bare on
            // its left.
            var l = First<RewardedVideoAdCaller>(s).Owner;
            l.LocalPosition = new System.Numerics.Vector3(60, 40, 0);
            l.Size = new System.Numerics.Vector2(110, 110);
            return l;
        }, null, "a lock must cover the whole item it locks"),
        ["lock that takes no taps"] = new("OutdoorGarage", s =>
        {
            // The picture stays and still covers the item; only its taking of touches is switched
            // off, which keeps the covering rule above quiet.
            var l = First<RewardedVideoAdCaller>(s).Owner;
            l.GetComponent<UiImage>()!.RaycastTarget = false;
            return l;
        }, null, "a lock needs a touch area"),

        // the weather
        ["weather with one rain object"] = new("OutdoorGarage", s => Set<WeatherController>(s, w => w.rain = w.rain![..1]), "rain", "at least 2 rain objects"),
        ["weather with two skies"] = new("OutdoorGarage", s => Set<WeatherController>(s, w => w.sky = w.sky![..2]), "sky", "3 sky sprites"),
        ["weather with two ambiences"] = new("OutdoorGarage", s => Set<WeatherController>(s, w => w.audioClip = w.audioClip![..2]), "audioClip", "3 ambience clips"),
        ["weather without the moon"] = new("OutdoorGarage", s => Set<WeatherController>(s, w => w.moon = null), null, "every object of the weather chooser must be set"),
        ["weather sound an effect"] = new("OutdoorGarage", s => Set<WeatherController>(s, w => w.weatherAudio!.Kind = SoundKind.Effect), "weatherAudio", "\"Kind\": \"Ambience\""),

        // the grown-ups' gate and corner
        ["gate with one tile"] = new("MainScene", s => Set<ParentalGate>(s, g => g.choices = g.choices[..1]), "choices", "at least 2 tiles"),
        ["gate tile without its digit"] = new("MainScene", s => Set<ParentalGate>(s, g => g.choices[2] = g.holdRing!.Owner), "choices", "tile 2 has no TextLabel"),
        ["gate that opens nothing"] = new("MainScene", s => Set<ParentalGate>(s, g => g.opens = null), "opens", "the gate opens nothing"),
        ["gate held for a moment"] = new("MainScene", s => Set<ParentalGate>(s, g => g.holdSeconds = 0.5f), "holdSeconds", "no gate"),
        ["corner without its music switch"] = new("MainScene", s => Set<ParentsCorner>(s, c => c.musicSwitch = null), "musicSwitch", "no music switch"),

        // the indoor garage (GarageController, the vehicles' fittings, the wash)
        ["garage without its overlay"] = new("IndoorGarage", s => Set<GarageController>(s, g => g.loading = null), "loading", "the garage needs this set"),
        ["garage door without its tween"] = new("IndoorGarage", s => Without<PresetTween>(First<GarageController>(s).garageDoor!), null, "the garage door needs a PresetTween"),
        ["garage panel without gridOpen"] = new("IndoorGarage", s =>
        {
            // The panel's animator is what loses the state, but the garage controller's object is
            // the one reported, with its `grid` field.
            var g = First<GarageController>(s);
            WithoutState(g.grid!, "gridOpen");
            return g.Owner;
        }, "grid", "the character panel needs \"gridOpen\" and \"gridClose\""),
        ["vehicle with three children"] = new("IndoorGarage", s =>
        {
            var v = First<GarageController>(s).ambulance!;
            // Child 4 goes before child 3: the other way round, the last child would slide down to
            // index 3 and no longer be found at 4. Children 0 to 2 stay, so the wheels at 1 and 2
            // cause no problems of their own.
            v.GetChild(4).SetParent(null, keepWorld: false);
            v.GetChild(3).SetParent(null, keepWorld: false);
            return v;
        }, "children", "needs at least 4 children"),
        ["wheel without its rotator"] = new("IndoorGarage", s => Without<Rotator>(First<GarageController>(s).ambulance!.GetChild(1)), null, "needs a Rotator"),
        ["wheel turning from the start"] = new("IndoorGarage", s =>
        {
            // The rotator stays on the wheel and is merely enabled, which separates this rule from
            // the one that asks for a rotator at all. Here the problem is on the wheel, not on the
            // vehicle.
            var wheel = First<GarageController>(s).fireTruck!.GetChild(2);
            wheel.GetComponent<Rotator>()!.Enabled = true;
            return wheel;
        }, null, "must start disabled"),
        ["vehicle without its engine sound"] = new("IndoorGarage", s => Without<SoundSource>(First<GarageController>(s).fireTruck!), null, "needs a SoundSource"),
        ["washing set without its component"] = new("IndoorGarage", s => Without<Washing>(First<GarageController>(s).washingObj!), null, "needs a Washing component"),
        ["wash with 58 bubbles"] = new("IndoorGarage", s => Set<Washing>(s, w => w.bubble = w.bubble![..58]), "bubble", "at least 59 bubbles"),
        ["bubble listed twice"] = new("IndoorGarage", s => Set<Washing>(s, w => w.bubble![1] = w.bubble[0]), "bubble[1]", "is listed twice"),
        ["bubble without its tag"] = new("IndoorGarage", s => { var b = Named(s, "Bubble05"); b.Tag = "Untagged"; return b; }, "tag", "a bubble needs the tag 'bubble'"),
        ["bubble without a body"] = new("IndoorGarage", s => Without<Body2D>(Named(s, "Bubble07")), null, "needs a dynamic Body2D"),
        ["bubble with a trigger"] = new("IndoorGarage", s =>
        {
            // The collider remains but as a trigger, so the rule about being solid is met by
            // itself, without one about a missing collider.
            var b = Named(s, "Bubble09");
            b.GetComponent<Collider2D>()!.IsTrigger = true;
            return b;
        }, null, "must be solid"),
        ["bubble out of the tools' reach"] = new("IndoorGarage", s =>
        {
            var b = Named(s, "Bubble11");
            // A mask of 1 leaves only the lowest layer bit set, so the bubble keeps a solid
            // collider and a body but no longer meets the washing tools.
            b.GetComponent<Collider2D>()!.CollisionMask = 1;
            return b;
        }, null, "must let the sponge and the brush touch it"),
        ["brush icon without its tween"] = new("IndoorGarage", s => Without<PresetTween>(First<Washing>(s).brushIcon!), null, "the brush icon needs a PresetTween"),
        ["sponge misnamed"] = new("IndoorGarage", s => { var t = First<Washing>(s).sponge!; t.Name = "Sponge"; return t; }, "name", "must be named 'sponge'"),
        ["sponge without a collider"] = new("IndoorGarage", s => Without<Collider2D>(First<Washing>(s).sponge!), null, "needs a collider on its object"),
        ["brush with nothing to be carried under"] = new("IndoorGarage", s =>
        {
            // The brush is reached through the washing set, but the rule concerns its
            // `ApplicatorListener`, so the brush itself is expected in the report.
            var b = First<Washing>(s).brush!;
            b.GetComponent<ApplicatorListener>()!.parentObj = null;
            return b;
        }, "parentObj", "set parentObj"),
        ["ambulance window without its tween"] = new("IndoorGarage", s => Without<PresetTween>(First<AmbulanceHandler>(s).driverDoorGlass1!), null, "needs a PresetTween (it opens"),
        ["patient without a collider"] = new("IndoorGarage", s => Without<Collider2D>(First<AmbulanceHandler>(s).patient!), null, "the patient needs a collider"),
        ["fire truck compartment unset"] = new("IndoorGarage", s => Set<FirefighterHandler>(s, f => f.medDoor2 = null), "medDoor2", "the vehicle needs this fitting"),
        ["water pipe without its spray"] = new("IndoorGarage", s =>
        {
            // The spray is expected as the pipe's child 0, found by position and not by name.
            // Taking it out puts the problem on the pipe, the object that lacks it.
            var p = First<FirefighterHandler>(s).waterPipe!;
            p.GetChild(0).SetParent(null, keepWorld: false);
            return p;
        }, null, "the spray as child 0"),

        // the shell
        ["loading overlay without its bar"] = new("MainScene", s => Set<LoadingScene>(s, l => l.Progressbar = null), "Progressbar", "the loading overlay needs its bar"),
        ["loading overlay that loads nothing"] = new("MainScene", s =>
        {
            // Picks an overlay whose `main` is off, since the rule speaks of overlays that load a
            // scene; simply taking the first could give one that it does not apply to.
            var overlay = s.AllObjects().SelectMany(o => o.GetComponents<LoadingScene>()).First(l => !l.main);
            overlay.sceneToLoad = "";
            return overlay.Owner;
        }, "sceneToLoad", "a loading overlay that loads needs a scene name"),
        ["sound manager without its source"] = new("MainScene", s => Without<SoundSource>(First<SoundManager>(s).Owner), null, "the sound manager's object needs its play-once SoundSource"),
        ["sound manager without a clip"] = new("MainScene", s => Set<SoundManager>(s, m => m.doorOpen = null), "doorOpen", "every clip and source of the sound manager must be set"),
        ["frame-rate display without its counter"] = new("MainScene", s => Without<FPSCounter>(First<FPSDisplay>(s).Owner), null, "the frame-rate display needs an FPSCounter"),
        ["frame-rate display without a label"] = new("MainScene", s => Set<FPSDisplay>(s, d => d.averageFPSLabel = null), null, "the frame-rate display needs its three labels"),

        // the road rescue
        ["drive with eight accidents"] = new("DriveScene", s => Set<DriveManager>(s, d => d.accident = d.accident![..8]), "DriveManager.accident", "a set-up for every accident 0 to 8"),
        ["drive with an accident unset"] = new("DriveScene 1", s => Set<DriveManager>(s, d => d.accident![8] = null), "DriveManager.accident", "a set-up for every accident 0 to 8"),
        ["drive with two skies"] = new("DriveScene", s => Set<DriveManager>(s, d => d.sky = d.sky![..2]), "DriveManager.sky", "3 sky sprites"),
        ["drive without its moon"] = new("DriveScene", s => Set<DriveManager>(s, d => d.moon = null), null, "the sky check needs the sky picture, sun, darkening, moon and rain"),
        ["vehicle with two children"] = new("DriveScene", s =>
        {
            var controls = First<RemoteControll>(s);
            // Instead of pulling the vehicle apart, this points the controls at the vehicle's own
            // child 0, which has too few children. The return comes after the assignment, so the
            // expected object is that child and not the vehicle.
            controls.Ambulance = controls.Ambulance!.GetChild(0);
            return controls.Ambulance;
        }, "children", "the vehicle needs 4 children"),
        ["vehicle's bounce without its tween"] = new("DriveScene 1", s => Without<PresetTween>(First<RemoteControll>(s).Ambulance!.GetChild(0)), null, "child 0 of the vehicle needs the PresetTween"),
        ["vehicle's exhaust without its tween"] = new("DriveScene", s => Without<PresetTween>(First<RemoteControll>(s).Ambulance!.GetChild(3)), null, "child 3 of the vehicle needs the PresetTween"),
        ["vehicle's wheel without its rotator"] = new("DriveScene", s => Without<Rotator>(First<RemoteControll>(s).Ambulance!.GetChild(2)), null, "child 2 of the vehicle is a wheel and needs a Rotator"),
        ["drive without its second scenery"] = new("DriveScene", s => Set<RemoteControll>(s, r => r.backgound1 = null), "RemoteControll.backgound1", "needs the second scenery"),
        ["drive without its lights"] = new("DriveScene 1", s => Set<RemoteControll>(s, r => r.lights = null), "RemoteControll.lights", "needs the warning lights"),
        ["gas pedal highlight without its image"] = new("DriveScene", s =>
        {
            // The highlight object loses its image, while the report names the controls' object
            // and the field that refers to the highlight.
            Without<UiImage>(First<RemoteControll>(s).Accelerator_Left!);
            return First<RemoteControll>(s).Owner;
        }, "RemoteControll.Accelerator_Left", "a pedal's highlight needs an object with a UiImage"),
        ["drive that does not scroll"] = new("DriveScene", s => Set<RemoteControll>(s, r => r.movementSpeed = 0), "RemoteControll.movementSpeed", "a scroll speed above 0"),
        ["hospital area without the overlay"] = new("DriveScene", s => Set<Hospital>(s, h => h.loading = null), "Hospital.loading", "the scene's loading overlay"),
        ["hospital area solid"] = new("DriveScene", s =>
        {
            var area = First<Hospital>(s).Owner;
            // The area keeps its collider and only stops being a trigger, which the rule treats
            // like having no trigger at all.
            area.GetComponent<Collider2D>()!.IsTrigger = false;
            return area;
        }, null, "Hospital needs a trigger collider on its own object"),
        ["vehicle without its body"] = new("DriveScene", s =>
        {
            // The body is taken from the vehicle but missed by the hospital area, so the expected
            // object is the one with the `Hospital` component.
            Without<Body2D>(First<RemoteControll>(s).Ambulance!);
            return First<Hospital>(s).Owner;
        }, null, "Hospital needs a dynamic Body2D"),
        ["no hospital on either road"] = new("DriveScene", s =>
        {
            // All objects of that name are renamed, because a single one left over, on either
            // road, would still satisfy the rule.
            foreach (var h in s.AllObjects().Where(o => o.Name == "hospital").ToList()) h.Name = "clinic";
            return First<Hospital>(s).Owner;
        }, null, "needs an object named \"hospital\" with a collider"),
        // the reward beats, the weather-shown objects and the other small parts
        ["reward beat that leads nowhere"] = new("HelicopterScene", s => Set<RewardBeat>(s, b => b.next = null), "RewardBeat.next", "leads to the scene's loading overlay"),
        ["reward beat too long"] = new("DriveScene", s => Set<RewardBeat>(s, b => b.seconds = 6), "RewardBeat.seconds", "a reward beat lasts 2-3 s"),
        ["reward beat without its cheer"] = new("DriveScene 1", s => Set<RewardBeat>(s, b => b.cheer = null), "RewardBeat.cheer", "needs its cheer"),
        ["reward beat shown from the start"] = new("HelicopterScene", s => { var b = First<RewardBeat>(s).Owner; b.SetActive(true); return b; }, null, "a reward beat starts hidden"),
        ["weather-shown object without its target"] = new("OutdoorGarage", s => Set<ShowForWeather>(s, w => w.target = null), "ShowForWeather.target", "needs the object it shows and hides"),
        ["weather-shown object on itself"] = new("OutdoorGarage", s => Set<ShowForWeather>(s, w => w.target = w.Owner), "ShowForWeather.target", "cannot be its own object"),
        ["weather-shown object in no weather"] = new("OutdoorGarage", s => Set<ShowForWeather>(s, w => w.weathers = []), "ShowForWeather.weathers", "names no weather"),
        ["weather-shown object in a made-up weather"] = new("OutdoorGarage", s => Set<ShowForWeather>(s, w => w.weathers = ["Snow"]), "ShowForWeather.weathers", "\"Snow\" is no weather"),
        ["weather tint with nothing to dim"] = new("DriveScene 1", s => Without<ParticleEmitter>(First<WeatherTint>(s).Owner), "WeatherTint", "needs a UiImage, SpriteView or ParticleEmitter"),
        ["siren sound without its clip"] = new("DriveScene", s => Set<SoundWhileShown>(s, w => w.source!.Clip = null), "SoundWhileShown.source", "needs a SoundSource with a clip"),
        ["wash finish without the set"] = new("IndoorGarage", s => Set<WashFinish>(s, w => w.washing = null), "WashFinish.washing", "needs the washing set it watches"),
        ["wash finish listing a bubble as dust"] = new("IndoorGarage", s =>
        {
            var f = First<WashFinish>(s);
            // A bubble takes the place of the first dust patch. The rule reports on the wrong
            // entry itself, so the bubble is returned and not the object that holds the list.
            f.dust[0] = f.washing!.bubble![0]!;
            return f.dust[0];
        }, "WashFinish.dust", "which is no dust patch"),
        ["road end without its hint"] = new("DriveScene 1", s => Set<RoadEndHint>(s, r => r.hint = null), "RoadEndHint.hint", "needs the hint it shows at the end of the road"),
        ["ladder without the rescued cat"] = new("DriveScene 1", s =>
        {
            var ladder = First<BridgeSaver>(s).Owner;
            // The ladder's child 0 is detached, so the report is on the ladder with the field
            // "children", not on the cat that was removed.
            ladder.GetChild(0).SetParent(null, keepWorld: false);
            return ladder;
        }, "children", "child 0 is the rescued cat"),
        ["no cat to rescue"] = new("DriveScene 1", s =>
        {
            // The objects named "cat" keep their names and lose their colliders, so what fails is
            // the second half of the rule. The problem belongs to the `BridgeSaver` that looks for
            // them.
            foreach (var c in s.AllObjects().Where(o => o.Name == "cat").ToList()) Without<Collider2D>(c);
            return First<BridgeSaver>(s).Owner;
        }, null, "needs an object named \"cat\" with a collider"),
        ["fire without its particles"] = new("DriveScene 1", s => Without<ParticleEmitter>(s.AllObjects().First(o => o.Tag == "fire")), null, "a fire needs a ParticleEmitter"),
        ["fire without its collider"] = new("DriveScene 1", s => Without<Collider2D>(s.AllObjects().First(o => o.Tag == "fire")), null, "a fire needs a collider"),
        ["only twenty fires"] = new("DriveScene 1", s =>
        {
            // The first 20 keep the tag and the rest lose it, one short of the 21 that the drive
            // waits for. They stay in the scene as plain objects; only the count changes, and the
            // message must state both numbers.
            foreach (var f in s.AllObjects().Where(o => o.Tag == "fire").Skip(20).ToList()) f.Tag = "Untagged";
            return First<WaterShower>(s).Owner;
        }, null, "the drive ends only once 21 fires are out; the scene has 20"),
        ["flames without their fire"] = new("DriveScene 1", s => Set<FlameFade>(s, f => f.emitter = null), "FlameFade.emitter", "the flames need the fire's ParticleEmitter"),

        // sound kinds
        ["forest fire's crackle an effect"] = new("HelicopterScene", s =>
        {
            var fire = Named(s, "Fire");
            // Changes the kind alone; the source still loops and plays by itself, which is what
            // makes the rule apply to it.
            fire.GetComponent<SoundSource>()!.Kind = SoundKind.Effect;
            return fire;
        }, null, "a looping sound that plays by itself (PlayOnAwake) is ambience"),

        // idle cues
        ["cue on a see-through picture"] = new("Corridor", s =>
        {
            var icon = Named(s, "CharacterButton");
            // Only the alpha goes to 0. The image is still there and active, so the row shows that
            // a fully transparent picture counts as showing nothing.
            icon.GetComponent<UiImage>()!.Color = new Color(1, 1, 1, 0);
            return icon;
        }, null, "an idle cue on an object that shows nothing"),
        ["cue on a picture that takes no presses"] = new("Corridor", s =>
        {
            var icon = Named(s, "CharacterButton");
            // The opposite case to the row above: the picture can be seen but takes no press, and
            // nothing inside the button takes one in its stead.
            icon.GetComponent<UiImage>()!.RaycastTarget = false;
            return icon;
        }, null, "neither it nor anything inside it takes a press"),
        ["hop under an endless move"] = new("HelicopterScene", s =>
        {
            var crank = Named(s, "Crank");
            // Turns the crank's own endless tween from what it drives as shipped to the position,
            // which its hopping cue also sets. The two would then write the same value.
            crank.GetComponent<PresetTween>()!.Property = TweenProperty.LocalPosition;
            return crank;
        }, null, "sets this object's position all the time"),
        ["wiggle under another object's endless turn"] = new("ControlRoom", s =>
        {
            var rotor = Named(s, "RotorButton");
            // The tween sits on the sun but now drives the rotor button. The rule therefore has to
            // follow `Target`: the report is on the button, and the message names the sun as the
            // source.
            Named(s, "Sun").GetComponent<PresetTween>()!.Target = rotor;
            return rotor;
        }, null, "an endless tween (/Stage/Sun) sets this object's rotation all the time"),
        ["room with figures and no cue"] = new("Corridor", s =>
        {
            // The cues all have to go, since one is enough for the rule. The list is made before
            // removing, and the report falls on the first figure.
            foreach (var cue in s.AllObjects().SelectMany(o => o.GetComponents<IdleCue>()).ToList()) _edit!.Remove(cue);
            return Figure(s);
        }, null, "a scene with figures needs at least one IdleCue"),

        // across the scene
        ["a room's prop where its room is not"] = new("Corridor", s =>
        {
            // The rule goes by the name alone, so a bare object called "sofa" is enough to set it
            // off in a scene without an `UpstairManager`.
            var sofa = s.CreateObjectUnwoken("sofa", Named(s, "Stage"));
            return sofa;
        }, null, "a prop named \"sofa\" takes figures only where a UpstairManager is"),
    };

    public static TheoryData<string> Rows => new(Plants.Keys);

    /// <summary>
    /// Each call builds a checker over the shipped scenes with the game's own rules added; without
    /// `AddContracts` the component rules tested here would not be there to answer.
    /// </summary>
    private static SceneChecker Checker() => GameContent.AddContracts(new SceneChecker(GameContent.CreateSceneSource(ContentFolder.Path)));

    /// <summary>
    /// Runs one row: the scene is loaded, broken by the callback and then checked, all in memory,
    /// so the shipped files stay as they are and rows do not affect one another.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_planted_fault_gives_its_one_problem_line(string row)
    {
        var plant = Plants[row];
        SceneObject? at = null;
        var problems = Checker().CheckScene(plant.Scene, edit =>
        {
            // Must come before `Break`, because `Without` and the cue row use the handle while the
            // change is made.
            _edit = edit;
            at = plant.Break(edit.Scene);
        });

        // Fails both when the rule stays silent and when the change trips a second rule, so a new
        // rule that overlaps an old one shows up here.
        var problem = Assert.Single(problems);
        // The path is read only now, after the change, so moved or renamed objects are expected
        // under their new path.
        Assert.Equal(at!.Path, problem.ObjectPath);
        Assert.Equal(plant.Field, problem.Field);
        Assert.Contains(plant.Message, problem.Message, StringComparison.Ordinal);
        // The fault exists only in memory and has no line in a file, so just the kind of file is
        // checked, not a line number.
        Assert.EndsWith(".json", problem.File, StringComparison.Ordinal);
    }

    /// <summary>
    /// Were a scene to have a problem of its own, the rows planted in it would see two problems and
    /// fail with no hint why; this test names the cause directly.
    /// </summary>
    [Fact]
    public void The_scenes_the_faults_are_planted_in_are_good_as_shipped()
    {
        var checker = Checker();
        // Many rows share a scene, so each one is checked once. No edit is passed, and an empty
        // result means no warnings either.
        foreach (var scene in Plants.Values.Select(p => p.Scene).Distinct())
            Assert.Empty(checker.CheckScene(scene));
    }
}
