namespace RescueStation.Platform.Tests.Core;

/// <summary>The order of a frame's draw list: sorting order first, tree order for ties, the nearest canvas for UI.</summary>
public class DrawOrderTests
{
    private sealed class ThrowingOrder : Renderer
    {
        public override int DrawOrder => throw new InvalidOperationException("no order");

        protected internal override void EmitDraw(DrawList list) => list.Add(new DrawItem { Source = this });
    }

    /// <summary>
    /// World: sprites "low" (0), "high" (5), "tie" (0). Canvas "Hud" (10) holds "panel", "pinned" (override 3) and a
    /// nested canvas "Inner" (-1) whose own object draws "inner" and whose child draws "label". A persistent sprite "kept" (0).
    /// </summary>
    private static (GameRuntime rt, Canvas hud, Canvas inner) Fixture()
    {
        var rt = new GameRuntime();
        var kept = rt.CreateObject("kept");
        kept.AddComponent<SpriteView>();
        rt.MakePersistent(kept);

        var world = rt.CreateObject("World");
        rt.CreateObject("low", world).AddComponent<SpriteView>();
        rt.CreateObject("high", world).AddComponent<SpriteView>().SortingOrder = 5;
        rt.CreateObject("tie", world).AddComponent<SpriteView>();

        var hudObject = rt.CreateObject("Hud");
        var hud = hudObject.AddComponent<Canvas>();
        hud.sortingOrder = 10;
        rt.CreateObject("panel", hudObject).AddComponent<UiImage>();
        rt.CreateObject("pinned", hudObject).AddComponent<UiImage>().SortingOrderOverride = 3;
        var innerObject = rt.CreateObject("inner", hudObject);
        innerObject.AddComponent<UiImage>();
        var inner = innerObject.AddComponent<Canvas>(); // after the image on the same object: still its canvas
        inner.sortingOrder = -1;
        rt.CreateObject("label", innerObject).AddComponent<TextLabel>().Text = "hi";
        return (rt, hud, inner);
    }

    private static string[] Order(GameRuntime rt)
    {
        var list = new DrawList();
        rt.BuildDrawList(list);
        return list.Items.ToArray().Select(i => i.Source?.OwnerOrNull?.Name ?? "?").ToArray();
    }

    public static TheoryData<int, int, string[]> Orders => new()
    {
        { 10, -1, ["inner", "label", "low", "tie", "kept", "pinned", "high", "panel"] },
        // Canvas orders changed between frames: no flag to raise, the next list follows.
        { -5, 7, ["panel", "low", "tie", "kept", "pinned", "high", "inner", "label"] },
        // Everything at 0 but the two overrides: tree order, the active scene before the persistent objects.
        { 0, 0, ["low", "tie", "panel", "inner", "label", "kept", "pinned", "high"] },
    };

    [Theory]
    [MemberData(nameof(Orders))]
    public void Items_sort_by_order_then_tree_with_each_ui_renderer_under_its_nearest_canvas(int hudOrder, int innerOrder, string[] expected)
    {
        var (rt, hud, inner) = Fixture();
        Assert.Equal(["inner", "label", "low", "tie", "kept", "pinned", "high", "panel"], Order(rt));

        hud.sortingOrder = hudOrder;
        inner.sortingOrder = innerOrder;

        Assert.Equal(expected, Order(rt));
    }

    [Fact]
    public void The_draw_list_agrees_with_each_renderers_own_draw_order()
    {
        var (rt, _, _) = Fixture();
        var list = new DrawList();
        rt.BuildDrawList(list);
        var orders = list.Items.ToArray().Select(i => ((Renderer)i.Source!).DrawOrder).ToArray();
        Assert.Equal(orders.Order(), orders);
    }

    [Fact]
    public void A_renderer_whose_order_throws_is_reported_and_left_out_while_the_rest_draws()
    {
        var (rt, _, _) = Fixture();
        rt.CreateObject("broken").AddComponent<ThrowingOrder>();

        Assert.Equal(["inner", "label", "low", "tie", "kept", "pinned", "high", "panel"], Order(rt));
        Assert.Contains(((MemoryLog)rt.Log).Errors, e => e.Contains("DrawOrder") && e.Contains("no order"));
    }
}
