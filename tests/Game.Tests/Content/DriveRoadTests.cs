/*
 * Opens the shipped drive scenes through the scene checker and works out by geometry, without
 * driving, whether each accident can be finished. Inspect hands the built scene to a test's
 * callback, where One finds the single component of a type and SetUp picks the accident by number.
 * Reachable then turns the positions of a target and a goal area into the range of scenery
 * positions at which they overlap, and compares it with the scroll bounds.
 */
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Content;

/// <summary>
/// The shipped drive scenes can be finished after any accident choice: every set-up has its goal, and the goal comes
/// within reach of the vehicle's goal area somewhere inside the scroll range (the scenery's world x between -137 and
/// 10), at a height the area covers.
/// </summary>
public class DriveRoadTests
{
    /// <summary>
    /// The checker's own findings are not looked at here; only the assertions inside the callback
    /// decide the test.
    /// </summary>
    private static void Inspect(string scene, Action<Scene> look)
    {
        var checker = GameContent.AddContracts(new SceneChecker(GameContent.CreateSceneSource(ContentFolder.Path)));
        checker.CheckScene(scene, edit =>
        {
            // built, not woken: put the canvases over the camera's view as their wake does, so positions are world units
            foreach (var canvas in edit.Scene.AllObjects().SelectMany(o => o.GetComponents<Canvas>())) canvas.Fit();
            look(edit.Scene);
        });
    }

    /// <summary>
    /// Single throws when the scene has none or more than one, so each use also checks that the
    /// component is unique.
    /// </summary>
    private static T One<T>(Scene s) where T : Component => s.AllObjects().SelectMany(o => o.Components).OfType<T>().Single();

    /// <summary>Whether some scroll between the bounds puts the target's collider over the area's (the target moves with the scenery).</summary>
    private static bool Reachable(SceneObject scenery, SceneObject target, Component goal)
    {
        var area = (BoxCollider2D)goal.Owner.GetComponent<Collider2D>()!;
        var box = target.GetComponent<BoxCollider2D>();
        // A target with no box, or with a disabled one, can never be touched and counts as out of
        // reach.
        if (box is null || !box.Enabled) return false;
        Assert.True(IsBelow(target, scenery), $"{target.Path} is not part of the scenery {scenery.Path}");
        var (t, ts, a, size) = (box.WorldCenter, box.WorldSize, area.WorldCenter, area.WorldSize);
        // Scrolling changes only x, so the heights must already overlap. With heights 2 and 4 the
        // centres must be less than 3 apart; boxes that only touch do not count.
        if (MathF.Abs(t.Y - a.Y) >= (ts.Y + size.Y) / 2) return false;
        var half = (ts.X + size.X) / 2;
        // The target keeps its distance from the scenery, so this gives the scenery x at which the
        // boxes begin to overlap. With the area at 0, half 5 and the target 50 ahead of the
        // scenery, the range is -55 to -45, inside the bounds. At 200 ahead it is -205 to -195,
        // beyond -137 and out of reach.
        var from = a.X - half - (t.X - scenery.Position.X);
        var to = a.X + half - (t.X - scenery.Position.X);
        return to > RemoteControll.ForwardBound && from < RemoteControll.BackwardBound;
    }

    /// <summary>
    /// Starts at the parent, so an object is not below itself.
    /// </summary>
    private static bool IsBelow(SceneObject o, SceneObject ancestor)
    {
        for (var p = o.Parent; p is not null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    private static SceneObject SetUp(Scene s, int accNum) => One<DriveManager>(s).accident![accNum]!;

    /// <summary>
    /// The set-up hangs under the first scenery only, but the hospital is looked for under both,
    /// since the drive to it may run on either road.
    /// </summary>
    [Theory]
    [InlineData(0), InlineData(1), InlineData(2), InlineData(3), InlineData(4), InlineData(5), InlineData(6), InlineData(7), InlineData(8)]
    public void Every_ambulance_accident_has_a_patient_to_lay_in_and_both_roads_reach_the_hospital(int accNum)
    {
        Inspect("DriveScene", s =>
        {
            var controls = One<RemoteControll>(s);
            var setUp = SetUp(s, accNum);
            Assert.True(IsBelow(setUp, controls.backgound!), "the set-up scrolls with the first scenery");
            // The name is used twice in the scene: here for the patient within the set-up, and
            // below for the place in the ambulance.
            var patient = setUp.SelfAndDescendants().Single(o => o.Name == "patient");
            Assert.NotNull(patient.GetComponent<ApplicatorListener>());
            Assert.True(patient.ChildCount >= 3);
            var place = controls.Ambulance!.SelfAndDescendants().Single(o => o.Name == "patient");
            Assert.NotNull(place.GetComponent<Collider2D>());

            var hospitalArea = One<Hospital>(s);
            foreach (var road in new[] { controls.backgound!, controls.backgound1! })
            {
                var hospital = road.SelfAndDescendants().Single(o => o.Name == Hospital.Target);
                Assert.True(Reachable(road, hospital, hospitalArea), $"the hospital of {road.Name} is out of reach");
            }
        });
    }

    [Theory]
    [InlineData(0), InlineData(1), InlineData(2), InlineData(3), InlineData(4), InlineData(5), InlineData(6), InlineData(7), InlineData(8)]
    public void Every_fire_truck_accident_has_a_kitten_or_enough_fires_within_reach(int accNum)
    {
        Inspect("DriveScene 1", s =>
        {
            var road = One<RemoteControll>(s).backgound!;
            var setUp = SetUp(s, accNum);
            var cats = setUp.SelfAndDescendants().Where(o => o.Name == BridgeSaver.Target).ToList();
            var fires = setUp.SelfAndDescendants().Where(o => o.Tag == WaterShower.FireTag).ToList();
            var jet = One<WaterShower>(s);
            var reachableFires = fires.Count(f => Reachable(road, f, jet));
            // Every fire has to be reachable, even when a kitten would be enough to finish. A
            // set-up without fires passes with 0 of 0.
            Assert.True(fires.Count == reachableFires, $"{fires.Count - reachableFires} fires of {setUp.Name} are out of the jet's reach");
            var catReached = cats.Any(c => Reachable(road, c, One<BridgeSaver>(s)));
            // The fires alone suffice only when more than FiresToPutOut are in reach; exactly that
            // many is too few.
            Assert.True(catReached || reachableFires > WaterShower.FiresToPutOut,
                $"{setUp.Name}: no kitten within the ladder's reach and only {reachableFires} fires within the jet's");
            // Enough fires do not excuse a kitten that cannot be reached, so a set-up with both
            // must pass this as well.
            if (cats.Count > 0) Assert.True(catReached, $"the kitten of {setUp.Name} is out of the ladder's reach");
        });
    }
}
