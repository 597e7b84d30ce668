/*
 * Runs the game's scene checker over one deliberately faulty scene and looks for each expected
 * problem in the result. The check happens once, on first use, and the theory's cases all search
 * that same list. A case names an object path, a field and a fragment of the message, or gives no
 * message to state that the field must not be reported.
 */
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Rooms;

/// <summary>The rooms' own scene-data checks find every planted fault of the fixture, at the object concerned.</summary>
public class RoomContractTests
{
    /// <summary>
    /// Lazy delays the file reading until a case needs it and keeps the outcome, so a failure to
    /// load the fixture shows up in the cases and not while the class is being set up.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<SceneProblem>> Problems = new(() =>
    {
        var root = Path.Combine(AppContext.BaseDirectory, "fixtures", "contracts");
        return GameContent.AddContracts(new SceneChecker(GameContent.CreateSceneSource(root))).CheckScene("FaultyRooms");
    });

    /// <summary>
    /// A null field is compared like any other value: it matches only problems reported without a
    /// field, not problems on whichever field.
    /// </summary>
    [Theory]
    // washroom
    [InlineData("/Wash", "loading", "needs its loading overlay")]
    [InlineData("/Wash", "grid", "\"gridOpen\" and \"gridClose\"")]
    [InlineData("/Wash/Curtain", "children", "curtain needs child 0")]
    [InlineData("/Wash/Comode", null, "needs a solid collider")]
    [InlineData("/Wash/tub", "name", "is named \"bathTub\"")]
    [InlineData("/Wash/Bin", "name", "is named \"trash\"")]
    [InlineData("/Wash/Bin", null, "\"trashLid\" and \"Idle\"")]
    // gym
    [InlineData("/Gym", "switchSpr", "two pictures")]
    [InlineData("/Gym/Bag", "children", "child 0 of the punching bag carries")]
    [InlineData("/Gym/Scale/needle", null, "the needle's parent is the weighing machine")]
    [InlineData("/Gym/table/Left", null, "racketLeft needs a Button")]
    [InlineData("/Gym/Right", null, "starts on the table")]
    [InlineData("/Gym/Grip", "table", "needs the table it rests on")]
    // upstairs
    [InlineData("/Up", "loading", "needs its loading overlay")]
    [InlineData("/Up", "videoPlayer", "at least 5 channels; there are 4")]
    [InlineData("/Up/Cabinet", null, "cabinDoor needs a UiImage")]
    [InlineData("/Up/bed", "children", "exactly one child of its own")]
    [InlineData("/Up/sofa", "children", "no children of its own")]
    [InlineData("/Up", "sofa1", "two seats must be two objects")]
    [InlineData("/Up", "lightTv", null)]
    public void Each_planted_fault_is_reported_at_its_object(string path, string? field, string? message)
    {
        var problems = Problems.Value;
        if (message is null)
        {
            // A field that is set as the room needs it is not reported.
            Assert.DoesNotContain(problems, p => p.ObjectPath == path && p.Field == field);
            return;
        }
        // One matching problem is enough, so further reports on the same object do not fail a
        // case. Requiring a line beyond the first and the fixture's file name checks that the
        // problem points into the scene file.
        Assert.Contains(problems, p => p.ObjectPath == path && p.Field == field && p.Message.Contains(message, StringComparison.Ordinal)
                                       && p.Line > 1 && p.File.EndsWith("FaultyRooms.json", StringComparison.Ordinal));
    }
}
