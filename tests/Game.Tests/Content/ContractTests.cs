/*
 * Runs the scene checker with the game's contracts over deliberately broken fixture scenes and
 * compares the problems it reports with the expected ones. Each theory row calls Check again,
 * narrows the result to one fixture file and looks for an object path together with a piece of the
 * message. Some rows and checks cover sound objects instead, so a rule that reports too much fails
 * as well.
 */
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Content;

public class ContractTests
{
    /// <summary>
    /// Reads the fixtures from the test output folder, so a new fixture has to be copied there by
    /// the build before a row can see it.
    /// </summary>
    private static IReadOnlyList<SceneProblem> Check()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "fixtures", "contracts");
        return GameContent.AddContracts(new SceneChecker(GameContent.CreateSceneSource(root))).CheckAll();
    }

    /// <summary>
    /// One object may break several rules, as /Stage/Stray does, so each row asks only that its own
    /// message is among the problems.
    /// </summary>
    [Theory]
    [InlineData("/Stage/sofa", "takes figures only where a UpstairManager is")]
    [InlineData("/Stage/Stray", "needs the tag")]
    [InlineData("/Stage/Stray", "needs a collider on its root")]
    [InlineData("/Stage/Stray", "needs the backdrop")]
    [InlineData("/Stage/Stray", "needs a LayertypeObj")]
    [InlineData("/Stage/Stray", "child 0 of a figure is the drawn figure")]
    [InlineData("/Stage/Spinner", "needs the object that turns")]
    public void The_checker_reports_what_the_code_relies_on_with_the_objects_path(string path, string message)
    {
        var problems = Check();
        // The line must be above 0, so a problem that cannot say where in the file it arose does
        // not pass.
        Assert.Contains(problems, p => p.ObjectPath == path && p.Message.Contains(message, StringComparison.Ordinal) && p.Line > 0 && p.File.EndsWith("Faulty.json", StringComparison.Ordinal));
    }

    /// <summary>
    /// Names are compared with their case: /Set/Sponge is reported because the wash looks for
    /// 'sponge'.
    /// </summary>
    [Theory]
    [InlineData("/Set", "at least 59 bubbles")]
    [InlineData("/Set", "is listed twice")]
    [InlineData("/Set/Sponge", "must be named 'sponge'")]
    [InlineData("/Set/brush", "needs the tag 'washtool'")]
    [InlineData("/Set/BrushIcon", "needs a PresetTween")]
    [InlineData("/Set/Untagged", "needs the tag 'bubble'")]
    [InlineData("/Set/Trigger", "needs a SoundSource")]
    [InlineData("/Set/Trigger", "must be solid")]
    [InlineData("/Set/Static", "needs a dynamic Body2D")]
    [InlineData("/torch", "needs a collider")]
    [InlineData("/torch", "set parentObj")]
    [InlineData("/torch", "needs at least 1 children")]
    public void The_washing_set_and_its_tools_report_what_the_wash_relies_on(string path, string message)
    {
        var problems = Check().Where(p => p.File.EndsWith("FaultyWash.json", StringComparison.Ordinal)).ToList();
        Assert.Contains(problems, p => p.ObjectPath == path && p.Message.Contains(message, StringComparison.Ordinal) && p.Line > 0);
        // The sound object in the same fixture, checked with every row so that a rule that grows
        // too strict is caught here.
        Assert.DoesNotContain(problems, p => p.ObjectPath == "/Set/Good");
    }

    /// <summary>
    /// A null field is matched too: such a row expects a problem that names no field, not a problem
    /// with any field. The accident rule asks for indexes 0 to 8, nine set-ups in all.
    /// </summary>
    [Theory]
    [InlineData("/Drive", "DriveManager.accident", "a set-up for every accident 0 to 8")]
    [InlineData("/Drive", "DriveManager.sky", "3 sky sprites")]
    [InlineData("/Drive", null, "sun, darkening, moon and rain")]
    [InlineData("/Short", "children", "the vehicle needs 4 children")]
    [InlineData("/Untweened/Puff", null, "child 3 of the vehicle needs the PresetTween")]
    [InlineData("/Drive", "RemoteControll.backgound1", "needs the second scenery")]
    [InlineData("/Drive", "RemoteControll.Accelerator_Left", "needs an object with a UiImage")]
    [InlineData("/Drive", "RemoteControll.movementSpeed", "a scroll speed above 0")]
    [InlineData("/HospitalArea", "Hospital.loading", "the scene's loading overlay")]
    [InlineData("/HospitalArea", null, "needs a trigger collider on its own object")]
    [InlineData("/HospitalArea", null, "needs a dynamic Body2D")]
    [InlineData("/HospitalArea", null, "an object named \"hospital\" with a collider")]
    [InlineData("/Truck/CatArea", "children", "child 0 is the rescued cat")]
    [InlineData("/Carried/Jet", null, "needs a dynamic Body2D")]
    [InlineData("/Carried/Jet", null, "the scene has 2")]
    [InlineData("/NoEmitter", null, "a fire needs a ParticleEmitter")]
    [InlineData("/NoCollider", null, "a fire needs a collider")]
    [InlineData("/Flames", "FlameFade.emitter", "the fire's ParticleEmitter")]
    [InlineData("/Flames", "FlameFade.flames", "at least one image")]
    public void The_drive_scene_parts_report_what_their_code_relies_on(string path, string? field, string message)
    {
        var problems = Check().Where(p => p.File.EndsWith("FaultyDrive.json", StringComparison.Ordinal)).ToList();
        Assert.Contains(problems, p => p.ObjectPath == path && p.Field == field && p.Message.Contains(message, StringComparison.Ordinal) && p.Line > 1);
    }

    /// <summary>
    /// Guards against false reports in the fixture whose other parts are faulty.
    /// </summary>
    [Theory]
    [InlineData("/Drive2")]
    [InlineData("/Truck/CatArea")]
    public void Sound_drive_parts_beside_the_faulty_ones_are_not_reported(string path)
    {
        // /Truck/CatArea does have a "children" fault, expected by the theory above, so that field
        // is left out and anything else reported for the path fails.
        var problems = Check().Where(p => p.File.EndsWith("FaultyDrive.json", StringComparison.Ordinal) && p.ObjectPath == path && p.Field != "children");
        Assert.Empty(problems);
    }

    /// <summary>
    /// A null message means that nothing at all may be reported for the lock. The quoted name is
    /// the item the lock is measured against: 'Corner' is the parent of its lock, while Astray sits
    /// under Screen but is measured against 'Dome'.
    /// </summary>
    [Theory]
    [InlineData("/Stage/Corner/Lock", "must cover the whole item it locks ('Corner')")]
    [InlineData("/Stage/Untouchable/Lock", "needs a touch area")]
    [InlineData("/Stage/Covered/Lock", null)]
    [InlineData("/Stage/Roomy/Lock", null)]
    [InlineData("/Stage/Screen/Named", null)]
    [InlineData("/Stage/Screen/Astray", "must cover the whole item it locks ('Dome')")]
    public void A_rewarded_lock_that_does_not_cover_its_item_is_reported(string path, string? message)
    {
        var problems = Check().Where(p => p.File.EndsWith("Locks.json", StringComparison.Ordinal) && p.ObjectPath == path).ToList();
        if (message is null) Assert.Empty(problems);
        else Assert.Contains(problems, p => p.Message.Contains(message, StringComparison.Ordinal) && p.Line > 1);
    }
}
