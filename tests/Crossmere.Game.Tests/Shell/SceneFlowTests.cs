using Crossmere.Engine.Input;
using Crossmere.Game.Match;
using Crossmere.Game.Scenes;
using Crossmere.Game.Setup;
using Crossmere.Game.Shell;

namespace Crossmere.Game.Tests.Shell;

public class SceneFlowTests
{
    private const string Play = "[UI]/Canvas Start/" + StartScene.PlayButtonName;

    /// <summary>Brings the run to a scene of the flow the way a player would.</summary>
    private static void ReachScene(ShellFixture shell, string scene)
    {
        // The steps are cumulative, since each scene is reached through the ones before it. Splash
        // is not a valid target: it matches none of the early returns and would run on to the end
        // of a match, so callers load it directly.
        shell.Load(SceneNames.Start);
        if (scene == SceneNames.Start)
            return;
        shell.Press(Play);
        if (scene == SceneNames.SelectMap)
            return;
        shell.StartMatch();
        if (scene == SceneNames.Game)
            return;
        shell.EndMatch();
        // EndMatch returns with the results load still waiting, so the delay has to be run off
        // here. The extra 0.1 s puts the clock past the boundary rather than on it.
        shell.Host.RunFor(GameManagerScript.EndGameDelay + 0.1);
    }

    /// <summary>
    /// Each action must match a case in The_scene_graph. An unknown one would do nothing there, and
    /// a row whose from and to are equal could then pass without testing anything. Objects in
    /// neither list are not checked by name.
    /// </summary>
    public static TheoryData<string, string, string, string[], string[]> Graph => new()
    {
        // from, action, to, objects that must be there afterwards, objects that must be gone
        { SceneNames.Splash, "presentation", SceneNames.Start, [Manager_CanvasOptions.ObjectName, PersistentMenuMusic.ObjectName], [] },
        { SceneNames.Start, "play", SceneNames.SelectMap, [PlayerNumberScript.ObjectName, PersistentMenuMusic.ObjectName], [GameManagerScript.ObjectName] },
        { SceneNames.SelectMap, "start", SceneNames.Game, [PlayerNumberScript.ObjectName, GameManagerScript.ObjectName], [PersistentMenuMusic.ObjectName] },
        { SceneNames.Game, "restart", SceneNames.Game, [PlayerNumberScript.ObjectName, GameManagerScript.ObjectName], [] },
        { SceneNames.Game, "quit", SceneNames.Start, [PersistentMenuMusic.ObjectName], [PlayerNumberScript.ObjectName, GameManagerScript.ObjectName] },
        { SceneNames.Game, "board full", SceneNames.EndGame, [PlayerNumberScript.ObjectName, GameManagerScript.ObjectName], [] },
        { SceneNames.EndGame, "back", SceneNames.Start, [Manager_CanvasOptions.ObjectName], [PlayerNumberScript.ObjectName, GameManagerScript.ObjectName] },
        { SceneNames.EndGame, "play again", SceneNames.SelectMap, [PlayerNumberScript.ObjectName], [GameManagerScript.ObjectName] },
    };

    [Theory]
    [MemberData(nameof(Graph))]
    public void The_scene_graph(string from, string action, string to, string[] present, string[] gone)
    {
        using var shell = new ShellFixture();
        if (from == SceneNames.Splash)
            shell.Load(SceneNames.Splash);
        else
            ReachScene(shell, from);
        Assert.Equal(from, shell.ActiveScene);
        // Taken before the action, because the action may replace the settings object. It is null
        // where no PlayerNumberScript exists yet; only the restart and play again checks use it,
        // and both start from a scene that has one.
        var names = shell.Scenes.FindObjectOfType<PlayerNumberScript>()?.playerNames;

        switch (action)
        {
            case "presentation":
                // The two runs bracket the change: 0.2 s past the presentation the splash must
                // still be up, and 0.3 s past presentation plus delay it must be gone.
                shell.Host.RunFor(SplashPresentation.PresentationSeconds + 0.2);
                Assert.Equal(SceneNames.Splash, shell.ActiveScene); // the 1 s after the presentation
                shell.Host.RunFor(GestoreSplashScreen.DelaySeconds + 0.1);
                break;
            case "play":
                shell.Press(Play);
                break;
            case "start":
                shell.StartMatch();
                break;
            case "restart":
            case "quit":
                // Press looks its control up when called and throws if it finds none, so the menu,
                // the button and the confirmation have to come in this order, each with a frame in
                // between.
                GameManagerScript.Live(shell.Host.Context)!.ShowMenu();
                shell.Host.Step();
                shell.Press(action == "restart" ? "Canvas_Opzioni/Panel/Card/ButtonRestart" : "Canvas_Opzioni/Panel/Card/ButtonQuit");
                shell.Press("Canvas_Opzioni/Panel/" + MenuOptionsScene.AbandonName + "/Card/ButtonConfirm");
                shell.Host.Step();
                break;
            case "board full":
                shell.EndMatch();
                // Stops 0.2 s short of the delay to prove the board stays visible, then runs 0.4 s
                // to end about 0.2 s beyond it.
                shell.Host.RunFor(GameManagerScript.EndGameDelay - 0.2);
                Assert.Equal(SceneNames.Game, shell.ActiveScene);
                shell.Host.RunFor(0.4);
                break;
            case "back":
                shell.InFrame(() => shell.Credits!.LoadLevel(SceneNames.Start));
                break;
            case "play again":
                shell.InFrame(() => shell.Credits!.LoadLevel(SceneNames.SelectMap));
                break;
        }

        Assert.Equal(to, shell.ActiveScene);
        foreach (var name in present)
            Assert.True(shell.Scenes.Find(name) != null, $"\"{name}\" should be there after {action}");
        foreach (var name in gone)
            Assert.True(shell.Scenes.Find(name) == null, $"\"{name}\" should be gone after {action}");
        // Compares contents: a restart must keep the players chosen at setup.
        if (action == "restart")
            Assert.Equal(names, GameManagerScript.Live(shell.Host.Context)!.playerNames);
        if (action == "play again")
            Assert.NotSame(names, shell.Scenes.FindObjectOfType<PlayerNumberScript>()!.playerNames);
        AssertOneOfEach(shell);
    }

    [Fact]
    public void A_click_skips_the_splash()
    {
        using var shell = new ShellFixture();
        shell.Load(SceneNames.Splash);
        shell.Host.Tap(new System.Numerics.Vector2(540, 960));
        shell.Host.Step();
        Assert.Equal(SceneNames.Start, shell.ActiveScene);
    }

    [Theory]
    [InlineData(SceneNames.Splash)]
    [InlineData(SceneNames.Start)]
    [InlineData(SceneNames.Game)]
    public void The_back_key_does_nothing_where_no_scene_handles_it(string scene)
    {
        using var shell = new ShellFixture();
        if (scene == SceneNames.Splash)
            shell.Load(scene);
        else
            ReachScene(shell, scene);

        // SelectMap and EndGame are left out of the cases because screens there may answer the key
        // themselves. The error count also catches a handler that fails without changing the
        // scene.
        shell.PressKey(Key.Escape);

        Assert.Equal(scene, shell.ActiveScene);
        Assert.Equal(0, shell.Host.Context.ErrorCount);
    }

    [Fact]
    public void The_back_key_closes_the_overlay_and_belongs_to_it_in_that_frame()
    {
        using var shell = new ShellFixture();
        ReachScene(shell, SceneNames.Start);
        shell.Press("[UI]/Canvas Start/" + StartScene.OptionsButtonName);
        Assert.True(shell.Overlay!.IsOpen);
        Assert.True(Manager_CanvasOptions.OwnsBackKey(shell.Host.Context));

        // Exactly one Step lies between the key and the reading. After it the overlay is already
        // closed but still owns the key, so a component that checks OwnsBackKey, as StandInResults
        // does, won't act on the same press. One frame later the ownership must have lapsed.
        shell.Host.Input.PressKey(Key.Escape);
        var ownedInFrame = false;
        shell.Host.Step();
        ownedInFrame = Manager_CanvasOptions.OwnsBackKey(shell.Host.Context);

        Assert.False(shell.Overlay.IsOpen);
        Assert.True(ownedInFrame);
        shell.Host.Step();
        Assert.False(Manager_CanvasOptions.OwnsBackKey(shell.Host.Context));
    }

    [Theory]
    [InlineData("restart")]
    [InlineData("quit")]
    public void Restart_or_quit_during_the_end_wait_leaves_one_controller_and_no_late_results(string action)
    {
        using var shell = new ShellFixture();
        ReachScene(shell, SceneNames.Game);
        var old = shell.EndMatch();
        // This second must stay shorter than EndGameDelay, or the results would load before the
        // menu is used.
        shell.Host.RunFor(1);
        old.ShowMenu();
        shell.Host.Step();

        if (action == "restart")
            shell.Overlay!.RestartGame();
        else
            shell.Overlay!.CloseGame();
        // Runs longer than the whole delay, so a results load still pending from the old
        // controller would fire and show up as the wrong active scene.
        shell.Host.RunFor(GameManagerScript.EndGameDelay + 1);

        Assert.Equal(action == "restart" ? SceneNames.Game : SceneNames.Start, shell.ActiveScene);
        Assert.False(old.IsAlive);
        Assert.True(shell.Count<GameManagerScript>() == (action == "restart" ? 1 : 0));
        AssertOneOfEach(shell);
    }

    [Fact]
    public void Round_trips_through_every_scene_never_make_a_second_survivor()
    {
        using var shell = new ShellFixture();
        shell.Load(SceneNames.Splash);
        shell.Host.RunFor(3.5);
        for (var round = 0; round < 3; round++)
        {
            // From the second round on, Start is loaded while Start is already active, which also
            // tests that reloading a scene over itself adds no second survivor.
            ReachScene(shell, SceneNames.EndGame);
            Assert.Equal(SceneNames.EndGame, shell.ActiveScene);
            AssertOneOfEach(shell);
            shell.InFrame(() => shell.Credits!.LoadLevel(SceneNames.Start));
            AssertOneOfEach(shell);
        }

        // AssertOneOfEach accepts zero music objects, but back in the menus there must be exactly
        // one.
        Assert.Equal(1, shell.Count<PersistentMenuMusic>());
        Assert.Null(GameManagerScript.Live(shell.Host.Context));
    }

    [Fact]
    public void A_finished_match_leaves_no_controller_the_menus_would_take_for_a_live_one()
    {
        using var shell = new ShellFixture();
        ReachScene(shell, SceneNames.EndGame);
        shell.InFrame(() => shell.Credits!.LoadLevel(SceneNames.Start));

        Assert.Null(GameManagerScript.Live(shell.Host.Context));
        shell.Press("[UI]/Canvas Start/" + StartScene.OptionsButtonName);
        Assert.False(shell.Overlay!.toggleRestart!.Interactable);
        Assert.False(shell.Overlay.toggleQuit!.Interactable);
        // Called directly to get past the disabled control: the method itself must also do nothing
        // when no match is live.
        shell.Overlay.RestartGame();
        shell.Host.Step(2);
        Assert.Equal(SceneNames.Start, shell.ActiveScene);
    }

    [Fact]
    public void A_match_started_straight_away_adds_the_overlay_when_its_options_button_is_pressed()
    {
        using var shell = new ShellFixture();
        // The settings must exist before Game loads, as no setup screen runs here to make them.
        // Skipping Start also means nothing has created the overlay yet.
        MatchLaunch.CreateSettings(shell.Host.Context, 0, Scenes.MatchFixture.TwoPlayers, false);
        shell.Load(SceneNames.Game);
        shell.WaitForPlay();
        Assert.Null(shell.Overlay);

        shell.Press("[UI]/Canvas Generico/ButtonOptions");
        shell.Host.Step();

        Assert.True(shell.Overlay!.IsOpen);
        Assert.True(shell.Overlay.toggleRestart!.Interactable);
    }

    /// <summary>
    /// The overlay and the services must exist exactly once, while the other three may be absent
    /// depending on the scene. Call it only after the flow has passed through a scene that creates
    /// the overlay.
    /// </summary>
    private static void AssertOneOfEach(ShellFixture shell)
    {
        Assert.Equal(1, shell.Count<Manager_CanvasOptions>());
        Assert.Equal(1, shell.Count<ShellServices>());
        Assert.True(shell.Count<PersistentMenuMusic>() <= 1);
        Assert.True(shell.Count<GameManagerScript>() <= 1);
        Assert.True(shell.Count<PlayerNumberScript>() <= 1);
    }
}

public class SetupOverlayTests
{
    [Fact]
    public void The_setup_screen_puts_its_panel_away_under_the_overlay_and_escape_only_closes_the_overlay()
    {
        var host = new Engine.Hosting.HeadlessHost();
        SceneCatalog.RegisterAll(host.Scenes);
        ShellServices.Install(host.Context, null);
        // Start is visited first because it brings in the overlay that the setup screen's options
        // button opens.
        host.Load(SceneNames.Start);
        host.Step(2);
        host.Load(SceneNames.SelectMap);
        host.Step(2);
        var mapPanel = host.Scenes.Find(SelectMapScene.MapPanelName)!;

        var button = host.Scenes.Find("Pulsante Opzioni")!.GetComponent<Engine.UI.RectTransform>()!.CanvasCenter;
        // CanvasCenter counts y upwards and Tap counts it downwards on a canvas 1920 high, so a
        // centre at y 200 is tapped at 1720.
        host.Tap(new System.Numerics.Vector2(button.X, 1920 - button.Y));
        host.Step();
        var overlay = host.Scenes.FindObjectOfType<Manager_CanvasOptions>()!;
        Assert.True(overlay.IsOpen);
        Assert.False(mapPanel.ActiveSelf);

        host.PressKey(Key.Escape);
        host.Step(2);
        Assert.False(overlay.IsOpen);
        Assert.True(mapPanel.ActiveSelf);
        // Still being on SelectMap shows that the setup screen did not also take the Escape that
        // closed the overlay.
        Assert.Equal(SceneNames.SelectMap, host.Scenes.ActiveScene?.Name);
    }
}
