using System.Numerics;
using RescueStation.Platform;

namespace RescueStation.Game.Tests.Play;

/// <summary>
/// Figures never rest on figures: they share the places that take several, fall past a taken one-figure place and the
/// figure on it, push no one along the floor, and drop straight down from the pointer whatever edge they overlap.
/// </summary>
public class FigurePlacementTests : StationTestBase
{
    private const float FloorTop = -4.5f;

    [Theory]
    [InlineData("body")]
    [InlineData("bodyfirefighter")]
    [InlineData("bathTub")]
    [InlineData("Comode")]
    [InlineData("heicopter")]
    public void A_second_figure_let_go_on_a_place_that_takes_several_sits_there_beside_the_first_not_on_its_head(string place)
    {
        var st = NewStation();
        var prop = st.Prop(place);
        var inwards = -MathF.Sign(prop.Position.X);   // away from the edge of the play area
        st.DropOn(st.Fireman, prop, dx: 0.1f * inwards);
        Assert.Equal(prop.Position.X + 0.1f * inwards, st.Fireman.World.X, 3);
        st.DropOn(st.Medic, prop, dx: 0.5f * inwards);
        Assert.Equal(prop.Position.X + 0.1f * inwards, st.Fireman.World.X, 3);

        var seat = place == "heicopter" ? prop.GetChild(0) : prop;
        Assert.Same(seat, st.Fireman.Root.Parent);
        Assert.Same(seat, st.Medic.Root.Parent);
        Assert.True(st.Medic.Layers.sitIn);
        // Both were taken where they touched the place itself: at the same height, side by side.
        Assert.Equal(st.Fireman.World.Y, st.Medic.World.Y, 1);
        Assert.Equal(0.4f * inwards, st.Medic.World.X - st.Fireman.World.X, 2);
    }

    [Theory]
    [InlineData(7, "sit")]
    [InlineData(4, "checkweight")]
    [InlineData(5, "leftPlayer")]
    [InlineData(9, "runner")]
    [InlineData(10, "sleep")]
    public void A_figure_let_go_on_a_taken_one_figure_place_falls_past_it_and_its_figure_to_the_floor(int column, string what)
    {
        var st = NewStation();
        var prop = st.Prop(column);
        st.DropOn(st.Fireman, prop);
        var c = st.Fireman.Character;
        var flag = what switch { "sit" => c.HasSat, "checkweight" => c.checkweight, "leftPlayer" => c.leftPlayer, "runner" => c.HasRun, _ => c.HasSlept };
        Assert.True(flag, $"the first figure took the place ({what})");

        st.DropOn(st.Medic, prop);

        Assert.Same(st.Backdrop, st.Medic.Root.Parent);
        var feet = st.Medic.Root.GetComponent<BoxCollider2D>()!;
        Assert.InRange(feet.WorldCenter.Y - feet.WorldSize.Y / 2f, FloorTop - 0.05f, FloorTop + 0.05f);
        Assert.Equal(prop.Position.X, st.Medic.World.X, 3);
    }

    [Fact]
    public void A_figure_let_go_over_one_standing_on_the_floor_lands_beside_it_and_pushes_it_nowhere()
    {
        var st = NewStation();
        var sofa = st.Seat0;
        st.DropOn(st.Fireman, sofa);              // the sofa is taken: the next figures fall past it to the floor
        st.DropOn(st.Medic, sofa);
        var first = st.Medic.World;
        Assert.Same(st.Backdrop, st.Medic.Root.Parent);

        st.DropOn(st.Doll, sofa, dx: 0.25f);
        st.Rt.Step(0.5);

        Assert.Equal(first.X, st.Medic.World.X);
        Assert.Equal(first.Y, st.Medic.World.Y, 3);
        Assert.Equal(sofa.Position.X + 0.25f, st.Doll.World.X, 3);
        Assert.Equal(first.Y, st.Doll.World.Y, 2);   // on the floor too, not on the first one's head
    }

    [Theory]
    [InlineData(-0.75f)]
    [InlineData(0.75f)]
    public void A_figure_let_go_overlapping_the_end_of_a_collider_drops_straight_down_instead_of_being_pushed_aside(float edge)
    {
        var st = NewStation();
        // The weighing machine's column: its box (1.2 wide) ends 0.6 either side; the figure's body overlaps that end.
        var prop = st.Prop("weightMachine");
        var at = new Vector2(prop.Position.X + edge, Station.PropTop - 0.5f);
        st.Lift(st.Fireman, at);
        st.Rt.Step(0.1);
        Assert.Equal(at.X, st.Fireman.World.X, 3);
        st.Rt.Step(1);
        Assert.Equal(at.X, st.Fireman.World.X, 3);
    }
}
