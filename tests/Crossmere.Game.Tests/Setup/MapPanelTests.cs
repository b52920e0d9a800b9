/*
 * Checks the map-choosing half of the SelectMap scene: paging by button, key and drag, the
 * time-attack switch, confirming, leaving for Start, and the drag threshold. Tests that need the
 * scene build their own SetupFixture, which loads it headless and returns only once the strip has
 * settled on a page, so they start with the map buttons unlocked. Taps and keys then go through
 * the host's input, and results are read from the PlayerNumberScript in Settings and from the
 * strip's position. Paging locks the buttons until the glide ends, so a test that pages twice has
 * to call Settle in between.
 */
using Crossmere.Engine.Input;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.UI;
using Crossmere.Game.Scenes;
using Crossmere.Game.Setup;

namespace Crossmere.Game.Tests.Setup;

public class MapPanelTests
{
    private static readonly Color Grey = PlayerNumberScript.hexToColor("909097");

    /// <summary>
    /// The dots are read in child order, so index k belongs to map k; the dot of the map on show is
    /// white and the others are grey.
    /// </summary>
    private static Color[] Dots(SetupFixture f)
    {
        var dots = f.Settings.refPanelPoint!;
        return Enumerable.Range(0, dots.ChildCount).Select(k => dots.GetChild(k).GetComponent<UiImage>()!.Color).ToArray();
    }

    [Fact]
    public void The_screen_opens_on_map_0_with_time_attack_off_and_the_map_buttons_unlocked()
    {
        var f = new SetupFixture();
        Assert.Equal(0, f.Settings.mapNumber);
        Assert.Equal("Outer Ring", f.Settings.refNomeMappa!.Text);
        Assert.Equal([Color.White, Grey, Grey], Dots(f));
        Assert.False(f.Settings.TimeAttackActive);
        Assert.Equal(Grey, f.Settings.refButtonTimeAttack!.Color);
        Assert.True(f.Shown(SelectMapScene.MapPanelName));
        Assert.False(f.Shown(SelectMapScene.PlayerPanelName));
        Assert.False(f.Shown(SelectMapScene.BackButtonName));
    }

    [Theory]
    [InlineData("Mappa Successiva", new[] { 1, 2, 0, 1 })]
    [InlineData("Mappa Precedente", new[] { 2, 1, 0, 2 })]
    public void Next_and_previous_wrap_around_and_the_name_dots_and_strip_follow(string button, int[] maps)
    {
        var f = new SetupFixture();
        // From map 0, three steps forward give 1, 2 and 0, and three steps back give 2, 1 and 0;
        // the fourth press shows that paging carries on after the wrap.
        foreach (var map in maps)
        {
            f.Tap(button);
            Assert.Equal(map, f.Settings.mapNumber);
            f.Settle();
            Assert.Equal(f.Settings.mappa[map].nomeMappa, f.Settings.refNomeMappa!.Text);
            Assert.Equal(f.Settings.mappa[map].descrizioneMappa, f.Settings.refDescrizioneMappa!.Text);
            Assert.Equal(Enumerable.Range(0, 3).Select(k => k == map ? Color.White : Grey), Dots(f));
            // The page of the map sits in the centre, wherever the endless strip has put it.
            Assert.Equal(-f.Carousel.bttn[map].AnchoredPosition.X, f.StripX);
        }
    }

    [Fact]
    public void A_second_press_during_the_glide_is_ignored_until_the_carousel_settles()
    {
        var f = new SetupFixture();
        f.Tap("Mappa Successiva");
        Assert.False(f.Settings.InteractionButtonMap);
        // A window that sleeps while nothing moves must stay awake for the glide.
        Assert.True(Engine.Hosting.Activity.AnythingMoving(f.Host.Context));
        // Both the button and the arrow key must respect the lock; if either got through, the
        // number would no longer be 1.
        f.Tap("Mappa Successiva");
        f.Key(Key.Right);
        Assert.Equal(1, f.Settings.mapNumber);
        f.Settle();
        Assert.False(Engine.Hosting.Activity.AnythingMoving(f.Host.Context));
        f.Tap("Mappa Successiva");
        Assert.Equal(2, f.Settings.mapNumber);
    }

    [Fact]
    public void A_glide_that_crosses_the_mirror_of_its_target_keeps_the_buttons_locked()
    {
        // From -2200 toward +1100 the first step (a third of the way at 60 frames a second)
        // lands on -1100: as far from zero as the target, but 2200 short of it.
        var f = new SetupFixture();
        // The lock is set by hand because no button was pressed. No frames run between the calls
        // below, so only LerpToBttn can release it.
        f.Settings.InteractionButtonMap = false;
        f.Carousel.panel!.AnchoredPosition = new System.Numerics.Vector2(-2200, 0);
        f.Carousel.LerpToBttn(1100);
        Assert.Equal(-1100, f.StripX, 3);
        Assert.False(f.Settings.InteractionButtonMap);
        // At a third of the rest per call, 2200 units shrink below 1 after 19 calls, so 40 leave
        // room and still end the loop if the lock never opens.
        for (var i = 0; i < 40 && !f.Settings.InteractionButtonMap; i++)
            f.Carousel.LerpToBttn(1100);
        Assert.True(f.Settings.InteractionButtonMap);
        Assert.True(MathF.Abs(1100 - f.StripX) <= 1);
    }

    [Fact]
    public void A_long_frame_during_a_glide_lands_on_the_page_instead_of_flying_off()
    {
        var f = new SetupFixture();
        f.Tap("Mappa Successiva");
        // One frame of half a second is worth thirty at 60 a second; a step scaled up by that much
        // without a limit would cover ten times the distance left.
        f.Host.StepFrame(0.5);
        var target = -f.Carousel.bttn[1].AnchoredPosition.X;
        Assert.Equal(target, f.StripX);
        Assert.True(f.Settings.InteractionButtonMap);
        f.Host.Step(5);
        Assert.Equal(target, f.StripX);
    }

    [Theory]
    [InlineData(-500f, 1)] // past the reference point 200 units ahead of the centre: the next page
    [InlineData(-300f, 0)] // not far enough: back to the page it left
    [InlineData(500f, 2)] // to the right, the page before (wrapped around) comes in
    public void A_drag_that_ends_between_pages_glides_to_the_page_nearer_the_drag_point(float dx, int map)
    {
        var f = new SetupFixture();
        f.Drag(dx);
        Assert.Equal(map, f.Settings.mapNumber);
        Assert.Equal(f.Settings.mappa[map].nomeMappa, f.Settings.refNomeMappa!.Text);
        Assert.True(f.Host.RunUntil(() => f.StripX == -f.Carousel.bttn[map].AnchoredPosition.X, 300));
        Assert.Equal(Enumerable.Range(0, 3).Select(k => k == map ? Color.White : Grey), Dots(f));
    }

    [Fact]
    public void The_name_follows_the_page_while_the_finger_is_still_down()
    {
        var f = new SetupFixture();
        var from = f.Centre(f.Obj("Carousel"));
        // The press is not released, so the page checked is the one chosen in mid-drag, 8 times 90
        // = 720 pixels to the left.
        f.Host.Input.Press(from);
        for (var i = 1; i <= 8; i++)
            f.Host.Input.Drag(from + new System.Numerics.Vector2(-90 * i, 0));
        f.Host.PlayScript();
        Assert.True(f.Carousel.dragging);
        Assert.Equal(1, f.Settings.mapNumber);
        Assert.Equal("Blackout", f.Settings.refNomeMappa!.Text);
    }

    [Fact]
    public void Time_attack_twice_is_off_again_with_the_button_grey()
    {
        var f = new SetupFixture();
        f.Tap("Time Attack");
        Assert.True(f.Settings.TimeAttackActive);
        Assert.Equal(Color.White, f.Settings.refButtonTimeAttack!.Color);
        f.Key(Key.T);
        Assert.False(f.Settings.TimeAttackActive);
        Assert.Equal(Grey, f.Settings.refButtonTimeAttack!.Color);
    }

    [Fact]
    public void A_map_without_a_board_is_refused()
    {
        var f = new SetupFixture();
        f.Settings.mapNumber = 3;
        f.Tap("Conferma Mappa");
        Assert.True(f.Shown(SelectMapScene.MapPanelName));
        Assert.False(f.Shown(SelectMapScene.PlayerPanelName));

        // A record whose slots were filled for a map that has no board starts no match either.
        f.Settings.ResetPlayers(3);
        for (var i = 0; i < 3; i++)
            f.Settings.AssignSymbol(i, i);
        f.Settings.CheckPlayerDisponibili();
        Assert.False(f.Settings.buttonAvviaPartita!.ActiveSelf);
        // Conferma is called directly because the hidden start button cannot be tapped; the step
        // after it would carry out a scene change if one had been asked for.
        f.Settings.Conferma();
        f.Host.Step();
        Assert.True(f.Host.Scenes.IsLoaded(SceneNames.SelectMap));
    }

    [Fact]
    public void Escape_on_the_map_panel_and_its_back_button_go_back_to_Start()
    {
        var byKey = new SetupFixture();
        byKey.Key(Key.Escape);
        byKey.Host.Step();
        Assert.Equal(SceneNames.Start, byKey.Host.Scenes.ActiveScene?.Name);

        var byButton = new SetupFixture();
        byButton.Tap("Pulsante Start");
        byButton.Host.Step();
        Assert.Equal(SceneNames.Start, byButton.Host.Scenes.ActiveScene?.Name);
    }

    /// <summary>
    /// The rows fit threshold times dpi over 160: 330 gives 20.625, cut to 20, while 96 gives 6 and
    /// the base of 10 wins.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 10f)] // unknown density
    [InlineData(10f, 96f, 10f)] // never below the base
    [InlineData(10f, 330f, 20f)] // 20.6, truncated
    public void The_drag_threshold_follows_the_density(float threshold, float dpi, float expected) =>
        Assert.Equal(expected, DragThresholdUtil.Scaled(threshold, dpi));

    [Fact]
    public void A_second_visit_does_not_scale_the_drag_threshold_again()
    {
        var f = new SetupFixture();
        f.Host.Screen.Dpi = 320;
        f.Host.Load(SceneNames.SelectMap);
        f.Host.Step(2);
        // At 320 the base of 10 doubles to 20; scaling the already scaled value on this load would
        // give 40.
        f.Host.Load(SceneNames.SelectMap);
        f.Host.Step(2);
        Assert.Equal(20f, f.Host.Context.Ui.DragThreshold);
    }
}
