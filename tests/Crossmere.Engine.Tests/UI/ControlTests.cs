/*
 * Plays pointer and keyboard input against buttons, toggles and text inputs on a test canvas and
 * checks their events, looks and values. Each test passes UiFixture a callback that builds the
 * controls and hands them out through captured locals, then taps or types and reads the result.
 * Listeners append to lists or raise counters, so a missing, doubled or misordered event shows up
 * in the comparison. Pointer positions are given in the same coordinates as the boxes, which is
 * why the tests tap at the point where the box was placed.
 */
using System.Numerics;
using Crossmere.Engine.Input;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.UI;

namespace Crossmere.Engine.Tests.UI;

public class ButtonTests
{
    /// <summary>
    /// Centre of the 400 x 160 button that Make builds; Outside lies 540 units further along y,
    /// well beyond its edge.
    /// </summary>
    private static readonly Vector2 At = new(540, 960);
    private static readonly Vector2 Outside = new(540, 1500);

    /// <summary>
    /// The callback assigns button and image while the fixture is being constructed, which is why
    /// they can start as null and be returned right after. Clicks gains one entry per click.
    /// </summary>
    private static (UiFixture Ui, Button Button, UiImage Image, List<int> Clicks) Make()
    {
        Button button = null!;
        UiImage image = null!;
        var clicks = new List<int>();
        var ui = new UiFixture(canvas =>
        {
            var obj = UiFixture.Box(canvas, "Play", At, new Vector2(400, 160));
            image = obj.AddComponent<UiImage>();
            button = obj.AddComponent<Button>();
            button.OnClick.AddListener(() => clicks.Add(1));
        });
        return (ui, button, image, clicks);
    }

    [Fact]
    public void A_tap_clicks_once_and_the_looks_follow_hover_and_press()
    {
        var (ui, button, image, clicks) = Make();
        Assert.Equal(SelectableLook.Normal, button.CurrentLook);
        ui.Hover(At);
        Assert.Equal(SelectableLook.Highlighted, button.CurrentLook);
        Assert.Equal(button.HighlightedColor, image.DrawnColor);
        ui.Press(At);
        Assert.Equal(SelectableLook.Pressed, button.CurrentLook);
        Assert.Equal(button.PressedColor, image.DrawnColor);
        Assert.Empty(clicks);
        ui.Release(At);
        Assert.Single(clicks);
        ui.Hover(Outside);
        Assert.Equal(SelectableLook.Normal, button.CurrentLook);
        Assert.Equal(Color.White, image.DrawnColor);
    }

    [Theory]
    [InlineData(true, false)] // pressed inside, released outside
    [InlineData(false, true)] // pressed outside, released inside
    public void Only_a_press_and_release_both_inside_click(bool pressInside, bool releaseInside)
    {
        var (ui, _, _, clicks) = Make();
        ui.Press(pressInside ? At : Outside);
        ui.Release(releaseInside ? At : Outside);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_button_that_is_not_interactable_looks_disabled_and_ignores_taps()
    {
        var (ui, button, image, clicks) = Make();
        button.Interactable = false;
        ui.Tap(At);
        Assert.Empty(clicks);
        Assert.Equal(SelectableLook.Disabled, button.CurrentLook);
        Assert.Equal(button.DisabledColor, image.DrawnColor);
        // The same tap clicks once the flag is back, so it was the flag that held the first one
        // off.
        button.Interactable = true;
        ui.Tap(At);
        Assert.Single(clicks);
    }

    [Fact]
    public void An_image_drawn_over_the_button_blocks_it_unless_it_lets_the_pointer_through()
    {
        UiImage cover = null!;
        var clicks = 0;
        var ui = new UiFixture(canvas =>
        {
            var b = UiFixture.Box(canvas, "Play", At, new Vector2(400, 160));
            b.AddComponent<UiImage>();
            b.AddComponent<Button>().OnClick.AddListener(() => clicks++);
            // Added to the canvas after the button, so it is drawn over it and takes the pointer
            // first.
            cover = UiFixture.Box(canvas, "Dim", At, new Vector2(1080, 1920)).AddComponent<UiImage>();
        });
        ui.Tap(At);
        Assert.Equal(0, clicks);
        // A tap that the cover swallows still counts as being over the UI.
        Assert.True(ui.Ui.IsPointerOverUi);
        cover.RaycastTarget = false;
        ui.Tap(At);
        Assert.Equal(1, clicks);
        // Hidden first and then made a raycast target again: an inactive image must not block,
        // whatever its flag says.
        cover.Object.SetActive(false);
        cover.RaycastTarget = true;
        ui.Tap(At);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_label_on_a_button_passes_the_tap_to_the_button()
    {
        var clicks = 0;
        var ui = new UiFixture(canvas =>
        {
            var b = UiFixture.Box(canvas, "Play", At, new Vector2(400, 160));
            b.AddComponent<UiImage>();
            b.AddComponent<Button>().OnClick.AddListener(() => clicks++);
            var label = b.AddChild("Text");
            label.AddComponent<RectTransform>().Stretch();
            label.AddComponent<TextLabel>().Text = "PLAY";
            var icon = b.AddChild("Icon");
            // The insets leave a strip 400 - 10 - 300 = 90 wide, from 10 to 100 units off the
            // button's left edge. The second tap, 150 left of the centre, lands 50 units from that
            // edge.
            icon.AddComponent<RectTransform>().Stretch(10, 10, 300, 10);
            icon.AddComponent<UiImage>();
        });
        ui.Tap(At);
        ui.Tap(At - new Vector2(150, 0)); // on the icon, a child image
        Assert.Equal(2, clicks);
    }
}

public class ToggleTests
{
    private static readonly Vector2 At = new(300, 400);

    [Fact]
    public void A_click_flips_the_switch_reports_it_and_slides_the_knob()
    {
        Toggle toggle = null!;
        RectTransform knob = null!;
        var seen = new List<bool>();
        var ui = new UiFixture(canvas =>
        {
            var obj = UiFixture.Box(canvas, "Music", At, new Vector2(200, 90));
            obj.AddComponent<UiImage>();
            toggle = obj.AddComponent<Toggle>();
            var k = obj.AddChild("Knob");
            knob = k.AddComponent<RectTransform>().Place(new Vector2(0.5f), new Vector2(-55, 0), new Vector2(80, 80));
            k.AddComponent<UiImage>();
            toggle.Knob = knob;
            toggle.KnobOffPosition = new Vector2(-55, 0);
            toggle.KnobOnPosition = new Vector2(55, 0);
            toggle.OnColor = new Color(0.2f, 0.8f, 0.4f);
            toggle.OffColor = new Color(0.5f, 0.5f, 0.55f);
            toggle.OnValueChanged.AddListener(seen.Add);
        });
        ui.Tap(At);
        Assert.True(toggle.IsOn);
        Assert.Equal([true], seen);
        Assert.True(knob.AnchoredPosition.X < 55); // on its way
        // The value changed with the tap itself; the knob and the colour get 0.3 s to reach their
        // ends.
        ui.Host.RunFor(0.3);
        Assert.Equal(55f, knob.AnchoredPosition.X, 3);
        // The test does not assign TargetGraphic, so the toggle has picked up an image by itself.
        Assert.Equal(toggle.OnColor, toggle.TargetGraphic!.Color);

        // Pressing the knob (a child image) also flips it.
        ui.Tap(At + new Vector2(55, 0));
        Assert.False(toggle.IsOn);
        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void A_switch_made_unusable_ignores_taps_but_can_still_be_set_from_code()
    {
        Toggle toggle = null!;
        var changes = 0;
        var ui = new UiFixture(canvas =>
        {
            var obj = UiFixture.Box(canvas, "Restart", At, new Vector2(200, 90));
            obj.AddComponent<UiImage>();
            toggle = obj.AddComponent<Toggle>();
            toggle.OnValueChanged.AddListener(_ => changes++);
        });
        toggle.Interactable = false;
        ui.Tap(At);
        Assert.False(toggle.IsOn);
        Assert.Equal(0, changes);
        Assert.Equal(SelectableLook.Disabled, toggle.CurrentLook);
        // Setting from code works although Interactable is false, and this setter skips the
        // listeners, so the count stays at 0.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(toggle.IsOn);
        Assert.Equal(0, changes);
    }
}

public class TextInputTests
{
    private static readonly Vector2 At = new(540, 700);

    private static (UiFixture Ui, TextInput Input, TextLabel Label, List<string> Changes, List<string> Ends) Make(string start = "Player 1", int limit = 0)
    {
        TextInput input = null!;
        TextLabel label = null!;
        var changes = new List<string>();
        var ends = new List<string>();
        var ui = new UiFixture(canvas =>
        {
            var obj = UiFixture.Box(canvas, "NomeGiocatore", At, new Vector2(600, 100));
            obj.AddComponent<UiImage>();
            input = obj.AddComponent<TextInput>();
            var text = obj.AddChild("Text");
            text.AddComponent<RectTransform>().Stretch(20, 0, 20, 0);
            label = text.AddComponent<TextLabel>();
            input.TextComponent = label;
            input.CharacterLimit = limit;
            // Set without notifying, so Changes records just the edits a test makes.
            input.SetTextWithoutNotify(start);
            input.OnValueChanged.AddListener(changes.Add);
            input.OnEndEdit.AddListener(ends.Add);
        });
        return (ui, input, label, changes, ends);
    }

    [Fact]
    public void Focus_selects_everything_so_typing_replaces_it_with_any_script()
    {
        var (ui, input, label, changes, ends) = Make();
        ui.Tap(At);
        Assert.True(input.IsFocused);
        Assert.True(input.AllSelected);
        // Replaces the selected start text; the next two pieces are appended, and each piece
        // raises one change that carries the whole text.
        ui.Host.TypeText("Ση");
        ui.Host.TypeText("μήτρης ");
        ui.Host.TypeText("दे");
        Assert.Equal("Σημήτρης दे", input.Text);
        Assert.Equal("Σημήτρης दे", label.Text);
        Assert.Equal(["Ση", "Σημήτρης ", "Σημήτρης दे"], changes);
        ui.Host.PressKey(Key.Enter);
        Assert.False(input.IsFocused);
        Assert.Equal(["Σημήτρης दे"], ends);
    }

    [Fact]
    public void Backspace_removes_a_whole_text_element()
    {
        // Three emoji joined by two zero-width joiners: 8 chars that form one text element. The e
        // with its combining diaeresis is likewise 2 chars and one element.
        var family = "\U0001F469\u200D\U0001F469\u200D\U0001F467";
        var (ui, input, _, _, _) = Make("Zoe\u0308" + family);
        ui.Tap(At);
        ui.Host.TypeText("x"); // replaces the selection
        Assert.Equal("x", input.Text);
        ui.Host.TypeText("Zoe\u0308" + family);
        ui.Host.PressKey(Key.Backspace);
        // The first press took the 8 chars of the emoji together; the next takes the e along with
        // its mark, not the mark alone.
        Assert.Equal("xZoe\u0308", input.Text);
        ui.Host.PressKey(Key.Backspace);
        Assert.Equal("xZo", input.Text);
    }

    [Fact]
    public void Every_backspace_of_a_frame_removes_a_letter()
    {
        var (ui, input, _, _, _) = Make("");
        ui.Tap(At);
        ui.Host.TypeText("Zed");
        // Both presses go into one scripted step, so they fall in the same frame. Were the key
        // read as merely down or up, one press would be lost and "Ze" would remain.
        ui.Host.Input.Enqueue(s =>
        {
            s.PressKey(Key.Backspace);
            s.PressKey(Key.Backspace);
        });
        ui.Host.PlayScript();
        Assert.Equal("Z", input.Text);
    }

    [Fact]
    public void Backspace_on_a_fresh_focus_clears_and_a_tap_elsewhere_ends_the_edit()
    {
        var (ui, input, _, changes, ends) = Make();
        ui.Tap(At);
        ui.Host.PressKey(Key.Backspace);
        Assert.Equal("", input.Text);
        // Clearing the selected text is one change, not one per letter.
        Assert.Equal([""], changes);
        ui.Tap(new Vector2(540, 1800));
        Assert.False(input.IsFocused);
        Assert.Equal([""], ends);
    }

    [Fact]
    public void The_limit_counts_text_elements_and_control_characters_are_not_typed()
    {
        var (ui, input, _, _, _) = Make("", limit: 4);
        ui.Tap(At);
        // Tab and U+0001 are dropped without using up the limit. The a, the b, the n with its
        // tilde and the emoji make 4 elements in 6 chars, so both z's are refused.
        ui.Host.TypeText("ab\tn\u0303\u0001\U0001F600zz");
        Assert.Equal("abn\u0303\U0001F600", input.Text);
        Assert.Equal(4, TextTools.CountTextElements(input.Text));
    }
}
