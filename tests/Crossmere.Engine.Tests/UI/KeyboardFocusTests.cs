/*
 * Exercises the keyboard focus: moving it with Tab, pressing with Enter and Space, and the ring
 * that marks the focused control. Make builds a fresh form for each test, with a hidden button, a
 * locked one and a modal panel that starts inactive. The tests send keys and pointer input through
 * the fixture and read back the focus, the ring and the recorded clicks. Focus and ring are
 * separate states: a tap moves the focus without showing the ring, and a mouse move hides the
 * ring.
 */
using System.Numerics;
using Crossmere.Engine.Input;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;

namespace Crossmere.Engine.Tests.UI;

public class KeyboardFocusTests
{
    // Built out of screen order on purpose: the keyboard must follow the screen, not the scene.
    private sealed class Form
    {
        public UiFixture Ui = null!;
        public Button Bottom = null!, TopRight = null!, TopLeft = null!, Hidden = null!, Locked = null!;
        public Toggle Switch = null!;
        public TextInput Name = null!;
        public SceneObject Modal = null!;
        public Button ModalButton = null!;
        /// <summary>
        /// Names of the clicked buttons in click order; the toggle and the text input add nothing
        /// here.
        /// </summary>
        public readonly List<string> Clicks = [];
    }

    private static Form Make()
    {
        var f = new Form();
        // The fixture's constructor runs this callback, so the controls are set by the time Make
        // returns, but f.Ui is still null inside it.
        f.Ui = new UiFixture(canvas =>
        {
            f.Bottom = MakeButton(canvas, "Bottom", new Vector2(540, 1500), f.Clicks);
            // Spans y 240 to 360 while TopLeft spans 260 to 380, so sorting by y alone would
            // wrongly put this one first.
            f.TopRight = MakeButton(canvas, "TopRight", new Vector2(800, 300), f.Clicks);
            f.Hidden = MakeButton(canvas, "Hidden", new Vector2(540, 1200), f.Clicks);
            // At y 1200, and Locked at 1300, these two lie between Name and Bottom, so a walk that
            // failed to skip them would show it there.
            f.Hidden.Object.SetActive(false);
            f.Locked = MakeButton(canvas, "Locked", new Vector2(540, 1300), f.Clicks);
            f.Locked.Interactable = false;
            // A little lower than its neighbour but on the same row.
            f.TopLeft = MakeButton(canvas, "TopLeft", new Vector2(280, 320), f.Clicks);
            var sw = UiFixture.Box(canvas, "Switch", new Vector2(540, 700), new Vector2(200, 100));
            sw.AddComponent<UiImage>();
            f.Switch = sw.AddComponent<Toggle>();
            var field = UiFixture.Box(canvas, "Name", new Vector2(540, 1000), new Vector2(600, 100));
            field.AddComponent<UiImage>();
            f.Name = field.AddComponent<TextInput>();
            // Starting text lets the typing test tell replacing from appending: it expects "Bo t",
            // not "AdaBo t".
            f.Name.SetTextWithoutNotify("Ada");
            f.Modal = canvas.AddChild("Modal");
            // Stretched over the whole canvas and added after the other controls, so once active
            // it covers them all.
            f.Modal.AddComponent<RectTransform>().Stretch();
            f.Modal.AddComponent(new UiImage { Color = new Color(0, 0, 0, 0.5f) });
            f.ModalButton = MakeButton(f.Modal, "Ok", new Vector2(540, 960), f.Clicks);
            f.Modal.SetActive(false);
        });
        return f;
    }

    private static Button MakeButton(SceneObject parent, string name, Vector2 at, List<string> clicks)
    {
        var obj = UiFixture.Box(parent, name, at, new Vector2(300, 120));
        obj.AddComponent<UiImage>();
        var button = obj.AddComponent<Button>();
        button.OnClick.AddListener(() => clicks.Add(name));
        return button;
    }

    private static void Tab(Form f, bool back = false) => f.Ui.Host.PressKey(Key.Tab, shift: back);

    /// <summary>
    /// Records the focus after each press, so the control focused at the start is not in the list.
    /// </summary>
    private static List<Selectable?> TabTimes(Form f, int times, bool back = false)
    {
        var seen = new List<Selectable?>();
        for (var i = 0; i < times; i++)
        {
            Tab(f, back);
            seen.Add(f.Ui.Ui.Focused);
        }

        return seen;
    }

    [Fact]
    public void Tab_walks_the_reachable_controls_in_reading_order_and_wraps_both_ways()
    {
        var f = Make();
        Assert.Null(f.Ui.Ui.Focused);
        // Hidden and locked controls are skipped; the top row goes left to right.
        Assert.Equal([f.TopLeft, f.TopRight, f.Switch, f.Name, f.Bottom, f.TopLeft], TabTimes(f, 6));
        // The forward walk ended on TopLeft, so the first step back has to wrap to Bottom.
        Assert.Equal([f.Bottom, f.Name, f.Switch], TabTimes(f, 3, back: true));
    }

    [Fact]
    public void A_panel_over_the_controls_keeps_the_keyboard_inside_it()
    {
        var f = Make();
        // Puts the focus on TopLeft before the panel opens, so the next Tab has to leave a control
        // that is now covered.
        Tab(f);
        f.Modal.SetActive(true);
        // The second Tab shows that the walk wraps inside the panel, whose one button is both
        // first and last.
        Assert.Equal([f.ModalButton, f.ModalButton], TabTimes(f, 2));
        f.Ui.Host.PressKey(Key.Enter);
        Assert.Equal(["Ok"], f.Clicks);
    }

    [Fact]
    public void Enter_and_Space_press_the_focused_control_while_its_ring_shows()
    {
        var f = Make();
        Tab(f);
        Assert.True(f.TopLeft.HasFocusRing);
        f.Ui.Host.PressKey(Key.Enter);
        f.Ui.Host.PressKey(Key.Space);
        Assert.Equal(["TopLeft", "TopLeft"], f.Clicks);
        TabTimes(f, 2);
        Assert.Equal(f.Switch, f.Ui.Ui.Focused);
        // The toggle starts off, so one press turns it on; a further press by the Enter below
        // would turn it off again.
        f.Ui.Host.PressKey(Key.Space);
        Assert.True(f.Switch.IsOn);

        // The mouse moves: the ring goes, and Enter no longer presses what the keyboard was on.
        f.Ui.Hover(new Vector2(100, 1800));
        Assert.False(f.Ui.Ui.FocusRingVisible);
        Assert.False(f.Switch.HasFocusRing);
        f.Ui.Host.PressKey(Key.Enter);
        Assert.True(f.Switch.IsOn);
        Assert.Equal(2, f.Clicks.Count);
    }

    [Fact]
    public void A_press_takes_the_focus_so_Tab_goes_on_from_the_pressed_control()
    {
        var f = Make();
        f.Ui.Tap(new Vector2(800, 300));
        Assert.Equal(f.TopRight, f.Ui.Ui.Focused);
        Assert.False(f.Ui.Ui.FocusRingVisible);
        // From TopRight the next control is Switch; had the tap left no focus, Tab would start at
        // TopLeft.
        Tab(f);
        Assert.Equal(f.Switch, f.Ui.Ui.Focused);
    }

    [Fact]
    public void A_text_input_that_takes_the_focus_takes_the_typing_until_the_next_Tab()
    {
        var f = Make();
        var ends = new List<string>();
        f.Name.OnEndEdit.AddListener(ends.Add);
        // Name is fourth in reading order, after TopLeft, TopRight and Switch.
        TabTimes(f, 4);
        Assert.Equal(f.Name, f.Ui.Ui.Focused);
        Assert.True(f.Name.IsFocused);
        f.Ui.Host.TypeText("Bo t");
        Assert.True(f.Ui.Ui.KeysTaken);
        f.Ui.Host.PressKey(Key.Space); // the host types the space as text too; the key presses nothing
        Assert.Equal("Bo t", f.Name.Text);
        // One Tab does two things: it ends the edit, reporting the final text once, and moves on
        // to Bottom.
        Tab(f);
        Assert.Equal(["Bo t"], ends);
        Assert.False(f.Name.IsFocused);
        Assert.Equal(f.Bottom, f.Ui.Ui.Focused);
        Assert.Empty(f.Clicks);

        // Enter ends the edit and leaves the focus on the input; the next Enter edits again.
        Tab(f, back: true);
        // Coming back by Shift+Tab started a new edit, which is why this first Enter ends one.
        f.Ui.Host.PressKey(Key.Enter);
        Assert.False(f.Name.IsFocused);
        f.Ui.Host.PressKey(Key.Enter);
        Assert.True(f.Name.IsFocused);
    }

    [Fact]
    public void The_ring_is_drawn_around_the_focused_control_only_while_it_shows()
    {
        var f = Make();
        var drawing = new SceneDrawing(new Rendering.FixedMeasurer());
        var list = new DrawList();
        // Rebuilds the frame into the shared list, so the search for the top line below reads the
        // latest frame. The count can return to 0 only because BuildWindowFrame does not keep the
        // old commands.
        int RingLines()
        {
            drawing.BuildWindowFrame(f.Ui.Host.Scenes.Loaded, list);
            var n = 0;
            // Ring lines are known by their colour, taken from a new Canvas; this holds while the
            // fixture's canvas keeps its default.
            foreach (var c in list.Commands)
                if (c.Kind == DrawKind.Line && c.Tint == new Canvas().FocusRingColor)
                    n++;
            return n;
        }

        Assert.Equal(0, RingLines());
        Tab(f);
        // One line for each side of the rectangle.
        Assert.Equal(4, RingLines());
        // Its top side runs just outside the button's top edge (y 260 on the screen).
        var top = list.Commands.ToArray().Last(c => c.Kind == DrawKind.Line && c.Tint == new Canvas().FocusRingColor && c.P0.Y == c.P1.Y && c.P0.Y < 300);
        // TopLeft is centred at y 320 and 120 high, so its top edge is 320 - 60 = 260 and the line
        // must lie 5 to 20 px above it.
        Assert.InRange(top.P0.Y, 240, 255);
        f.Ui.Hover(new Vector2(10, 10));
        Assert.Equal(0, RingLines());
    }
}
