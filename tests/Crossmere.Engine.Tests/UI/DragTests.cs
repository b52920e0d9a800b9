/*
 * Checks how the UI tells a click from a drag when a button sits on a strip that takes drags. Make
 * builds both in a headless game and returns the lists that their listeners fill, so a test sends
 * press, move and release in that order and then reads what fired. Each of those fixture calls
 * steps the host once, so the input is handled before the next call.
 */
using System.Numerics;
using Crossmere.Engine.UI;

namespace Crossmere.Engine.Tests.UI;

public class DragTests
{
    /// <summary>
    /// The centre of the strip and of its 500 x 500 page, so a press lands on the button while the
    /// drag listeners sit on its parent.
    /// </summary>
    private static readonly Vector2 Press = new(540, 900);

    private static (UiFixture Ui, List<string> Events, List<(Vector2 Press, Vector2 Now)> Points) Make()
    {
        // The listeners capture these lists and go on filling them after Make returns.
        var events = new List<string>();
        var points = new List<(Vector2, Vector2)>();
        var ui = new UiFixture(canvas =>
        {
            // The carousel strip takes drags; its page is a button.
            var strip = UiFixture.Box(canvas, "Panel", new Vector2(540, 900), new Vector2(1080, 600));
            strip.AddComponent<UiImage>();
            var drag = strip.AddComponent<DragHandler>();
            drag.BeginDrag.AddListener(e => { events.Add("begin"); points.Add((e.PressPosition, e.Position)); });
            drag.Drag.AddListener(e => { events.Add("drag"); points.Add((e.PressPosition, e.Position)); });
            drag.EndDrag.AddListener(e => { events.Add("end"); points.Add((e.PressPosition, e.Position)); });
            var page = strip.AddChild("Map 0");
            page.AddComponent<RectTransform>().Place(new Vector2(0.5f), Vector2.Zero, new Vector2(500, 500));
            page.AddComponent<UiImage>();
            page.AddComponent<Button>().OnClick.AddListener(() => events.Add("click"));
        });
        return (ui, events, points);
    }

    [Fact]
    public void A_press_that_moves_less_than_the_threshold_is_a_click()
    {
        var (ui, events, _) = Make();
        Assert.Equal(10f, ui.Ui.DragThreshold);
        ui.Press(Press);
        ui.Move(Press + new Vector2(6, 5)); // 7.8 px
        ui.Release(Press + new Vector2(6, 5));
        Assert.Equal(["click"], events);
    }

    [Fact]
    public void A_press_that_moves_further_drags_with_its_press_and_current_points_and_does_not_click()
    {
        var (ui, events, points) = Make();
        ui.Press(Press);
        // 4 px is under the threshold of 10, so no drag begins here; the begin event carries the
        // point of the next move, 40 px out.
        ui.Move(Press + new Vector2(-4, 0));
        ui.Move(Press + new Vector2(-40, 3));
        ui.Move(Press + new Vector2(-120, 3));
        ui.Release(Press + new Vector2(-120, 3));
        Assert.Equal(["begin", "drag", "drag", "end"], events);
        Assert.All(points, p => Assert.Equal(Press, p.Press));
        Assert.Equal(Press + new Vector2(-40, 3), points[0].Now);
        Assert.Equal(Press + new Vector2(-120, 3), points[2].Now);
        Assert.Equal(Press + new Vector2(-120, 3), points[3].Now);
    }

    [Fact]
    public void A_larger_threshold_keeps_a_longer_move_a_click()
    {
        var (ui, events, _) = Make();
        // Set before the press; with the default of 10 the 30 px move below would drag.
        ui.Ui.DragThreshold = 50;
        ui.Press(Press);
        ui.Move(Press + new Vector2(30, 0));
        ui.Release(Press + new Vector2(30, 0));
        Assert.Equal(["click"], events);
    }
}
