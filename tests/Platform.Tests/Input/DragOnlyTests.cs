/*
 * Checks how one pointer gesture is split between a drag-only figure and the control lying behind
 * it. The helper builds both at the same spot, and their recorders append to the scene's one log,
 * so each test compares a single list that also fixes the order between the two objects. The tests
 * then tap, drag, or press and move by hand at the shared centre.
 */
using System.Numerics;

namespace RescueStation.Platform.Tests.Input;

/// <summary>Takes drags only, and says so: taps on it go to what lies under it.</summary>
internal sealed class DragOnlyRecorder : Component, IDragBeginHandler, IDragMoveHandler, IDragEndHandler, IDragOnly
{
    /// <summary>
    /// Replaced by the scene's log in the helper; the settable field is what lets several recorders
    /// write into one ordered list.
    /// </summary>
    public List<string> Trace = new();
    public void OnDragBegin(PointerEvent e) => Trace.Add($"{Owner.Name}:DragBegin");
    public void OnDragMove(PointerEvent e) => Trace.Add($"{Owner.Name}:DragMove");
    public void OnDragEnd(PointerEvent e) => Trace.Add($"{Owner.Name}:DragEnd");
}

/// <summary>A thing that is only dragged (a figure) standing in front of a control: the drag is its, the taps the control's.</summary>
public class DragOnlyTests
{
    private static readonly Vector2 Centre = PointerScene.UiToScreen(0, 0);

    private static (PointerScene S, SceneObject Figure) FigureInFrontOfAButton(bool figureTakesTaps = false)
    {
        var s = new PointerScene();
        var control = s.Ui("Control", Vector2.Zero, new Vector2(200, 200));
        s.Record(control);
        var figure = s.Rt.CreateObject("Figure", s.Canvas);
        figure.Size = new Vector2(80, 160);
        // The visible area is a child of the figure while the handlers sit on the parent, so a hit
        // on the child has to find its way up to them.
        s.Ui("Drawing", Vector2.Zero, new Vector2(80, 160), parent: figure);
        figure.AddComponent<DragOnlyRecorder>().Trace = s.Log;
        if (figureTakesTaps) figure.AddComponent<ClickOnly>().Trace = s.Log;
        return (s, figure);
    }

    [Fact]
    public void A_tap_on_a_drag_only_object_reaches_the_control_behind_it()
    {
        var (s, _) = FigureInFrontOfAButton();
        s.Rt.Tap(Centre);
        Assert.Equal(new[] { "Control:Press", "Control:Release", "Control:Click" }, s.Log);
    }

    [Fact]
    public void A_drag_on_it_is_still_its_own_and_the_control_behind_hears_its_press_and_release_but_no_tap()
    {
        var (s, _) = FigureInFrontOfAButton();
        s.Rt.Drag(Centre, Centre + new Vector2(200, 0), frames: 2);
        // The control gets its press before it is known whether a drag follows. Once the figure
        // has the drag, the control is still released, before DragEnd, but gets no Click. The two
        // moves match frames: 2.
        Assert.Equal(new[] { "Control:Press", "Figure:DragBegin", "Figure:DragMove", "Figure:DragMove", "Control:Release", "Figure:DragEnd" }, s.Log);
    }

    [Fact]
    public void A_drag_only_object_with_a_tap_handler_of_its_own_keeps_its_taps()
    {
        var (s, _) = FigureInFrontOfAButton(figureTakesTaps: true);
        s.Rt.Tap(Centre);
        // With its own click handler the figure takes the whole tap, and the control hears not
        // even a press.
        Assert.Equal(new[] { "Figure:Click" }, s.Log);
    }

    [Fact]
    public void Released_over_the_figure_again_the_tap_still_counts_for_the_control_behind()
    {
        var (s, figure) = FigureInFrontOfAButton();
        s.Rt.Press(Centre);
        s.Rt.MoveTo(Centre + new Vector2(5, 0));   // within the drag threshold
        s.Rt.Release();
        // The 5 pixel move leaves no drag entry, so the log equals that of a plain tap.
        Assert.Equal(new[] { "Control:Press", "Control:Release", "Control:Click" }, s.Log);
        Assert.True(figure.IsShown);
    }
}
