using System.Numerics;
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Languages;
using Crossmere.Game.Match;
using Crossmere.Game.Players;
using Crossmere.Game.Rules;
using Crossmere.Game.Scenes;
using Crossmere.Game.Setup;
using Crossmere.Game.Shell;

namespace Crossmere.Game.Tests.Scenes;

/// <summary>
/// Every screen at the window sizes players have: each control inside the window and clear of
/// the others, and every text at 14 px of line height or more and clear of its background. A screen is a scene plus the steps
/// that open it; the match and results screens join the table as rows of their own.
/// </summary>
public class LayoutTableTests
{
    private static readonly Dictionary<string, Screen> Screens = new()
    {
        ["Splash"] = new(SceneNames.Splash, _ => { }, null, Pressable: false),
        ["Start"] = new(SceneNames.Start, _ => { }, null),
        ["Maps"] = new(SceneNames.SelectMap, _ => { }, null),
        ["Seats"] = new(SceneNames.SelectMap, h => Press(h, SelectMapScene.ConfirmMapName), null),
        // The second seat given to the computer at its longest level word, with its default name.
        ["Seats: computer"] = new(SceneNames.SelectMap, h =>
        {
            Press(h, SelectMapScene.ConfirmMapName);
            for (var i = 0; i < 3; i++)
                Press(h, h.Scenes.Find(PlayerNumberScript.RowNames[1])!.FindChild(SelectMapScenePlayers.SeatSwitchName)!);
        }, null),
        ["Options"] = new(SceneNames.Start, h => Press(h, StartScene.OptionsButtonName), Manager_CanvasOptions.ObjectName),
        ["Clear scores"] = new(SceneNames.Start, h =>
        {
            Press(h, StartScene.OptionsButtonName);
            Press(h, "ButtonClear");
        }, MenuOptionsScene.ConfirmName),
        ["How to play"] = new(SceneNames.Start, h => Press(h, StartScene.HowToPlayButtonName), HowToPlay.ObjectName),
        ["How to play: runs"] = new(SceneNames.Start, h => HowToPlayPage(h, 1), HowToPlay.ObjectName),
        ["How to play: maps"] = new(SceneNames.Start, h => HowToPlayPage(h, 2), HowToPlay.ObjectName),
        ["How to play: keys"] = new(SceneNames.Start, h => HowToPlayPage(h, 3), HowToPlay.ObjectName),
        ["History"] = new(SceneNames.Start, h =>
        {
            Press(h, StartScene.OptionsButtonName);
            Press(h, "ButtonHistory");
        }, HistoryPanel.ObjectName),
        // A page with its moves: the match's map and end under the counter, and Watch usable.
        ["History page"] = new(SceneNames.Start, h =>
        {
            Press(h, StartScene.OptionsButtonName);
            Press(h, "ButtonHistory");
            Assert.True(h.Scenes.Find(HistoryPanel.ObjectName)!.GetComponent<Crossmere.Game.Results.StoricoPartite>()!.CanWatch);
        }, HistoryPanel.ObjectName, Prepare: StoreTwoMatches),
        // Every seat a computer, on the clock: "Thinking" and the countdown are on screen.
        ["Match"] = new(SceneNames.Game, _ => { }, null, Prepare: h => StartMatch(h, 2, timeAttack: true)),
        ["Results"] = new(SceneNames.Game, h =>
        {
            var gms = GameManagerScript.Live(h.Context)!;
            // Every seat took moves back and asked for hints: the line under the ranking at its longest.
            for (var seat = 0; seat < gms.MAX_GIOCATORI; seat++)
            {
                gms.Session!.Log.CountHint(seat);
                gms.Session.Log.TakeBack(0, seat);
                gms.Session.Log.TakeBack(0, seat);
            }

            MatchFixture.EndNow(gms);
            h.RunFor(3.5);
            Assert.Equal(SceneNames.EndGame, h.Scenes.ActiveScene!.Name);
        }, null, Prepare: h => StartMatch(h, 2, timeAttack: false)),
        ["Match overview"] = new(SceneNames.Game, h => Press(h, "ButtonZoom"), null, Prepare: h => StartMatch(h, 1, timeAttack: false)),
        // Three players' panels beside the replay's controls, part-way through and paused.
        ["Replay"] = new(SceneNames.Game, _ => { }, null, Handoff: () => new ReplayRequest(
            MatchRecordReader.Read(Path.Combine(AppContext.BaseDirectory, "Rules", "Recorded", "map2-seed42.jsonl")).Story) { StartAt = 30, Playing = false }),
    };

    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in Screens.Keys)
            foreach (var (w, h) in ScreenChecks.Windows.Concat(ScreenChecks.SmallestWindows))
                data.Add(screen, w, h);
        return data;
    }

    // The screens whose texts come from the catalogues, in every language.
    private static readonly string[] Translated =
        ["Splash", "Start", "Maps", "Seats", "Seats: computer", "Options", "Clear scores", "How to play", "How to play: runs", "How to play: maps", "How to play: keys",
            "History", "History page", "Match", "Match overview", "Results", "Replay"];

    public static TheoryData<string, string, int, int> LanguageCases()
    {
        var data = new TheoryData<string, string, int, int>();
        foreach (var language in Language.All)
            foreach (var screen in Translated)
                foreach (var (w, h) in ScreenChecks.Windows.Where(s => ScreenChecks.HoldsTextSize(s.W, s.H)))
                    data.Add(language.Code, screen, w, h);
        return data;
    }

    private static void HowToPlayPage(HeadlessHost host, int page)
    {
        Press(host, StartScene.HowToPlayButtonName);
        for (var i = 0; i < page; i++)
            Press(host, "ButtonNext");
    }

    private sealed record Screen(string Scene, Action<HeadlessHost> Open, string? Top, bool Pressable = true, Action<HeadlessHost>? Prepare = null,
        Func<object>? Handoff = null);

    private static readonly SeatKind[] Computers = [SeatKind.Hard, SeatKind.Medium, SeatKind.Easy];

    private static void StoreTwoMatches(HeadlessHost host)
    {
        var folder = Directory.CreateTempSubdirectory("crossmere-layout-").FullName;
        var db = Crossmere.Game.Results.DBManager.ForFile(Path.Combine(folder, "crossmere.db"), host.Log);
        var story = Tests.Results.StoredStoryTests.Story(map: 2, endedAt: new DateTime(2026, 9, 30, 23, 59, 0, DateTimeKind.Local));
        db.StoreMatch(Tests.Results.StoredStoryTests.Played(story, 12, 9, 1), story);
        db.StoreMatch([new("Ada", 3, "user_o", ""), new("Bo", 1, "user_x", "")]);
        ShellServices.Of(host.Context).Database = db;
    }

    private const string LongName = "Bartholomew of the Long Name";

    private static void StartMatch(HeadlessHost host, int map, bool timeAttack)
    {
        var players = map == 2 ? MatchFixture.ThreePlayers : MatchFixture.TwoPlayers;
        // A long name shows the cut.
        players = [(LongName, players[0].Item2), .. players[1..]];
        MatchLaunch.CreateSettings(host.Context, map, players, timeAttack, Computers[..players.Length]);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_control_is_inside_the_window_clear_of_the_others_and_every_text_is_readable(string name, int width, int height) =>
        Check(name, width, height, null);

    /// <summary>German and French run long, Japanese wide: every text still fits its box whole and clear of the others.</summary>
    [Theory]
    [MemberData(nameof(LanguageCases))]
    public void In_every_language_every_text_fits_its_box_whole_and_clear_of_the_others(string language, string name, int width, int height) =>
        Check(name, width, height, Language.Find(language));

    private static void Check(string name, int width, int height, Language? language)
    {
        var screen = Screens[name];
        var host = Open(screen, width, height, language);
        var view = host.Context.View;
        Assert.Equal(ScreenLayouts.ForWindow(width, height), view.Layout);
        var top = screen.Top is { } topName ? host.Scenes.Find(topName)! : null;
        var controls = Controls(host, top).ToList();
        Assert.Equal(screen.Pressable, controls.Count > 0);
        ScreenChecks.AssertControlsFit(controls, view.Size);
        var scale = ScreenChecks.WindowScale(view.Size, width, height);
        ScreenChecks.AssertControlsLargeEnough(controls, scale);

        var list = new DrawList();
        var measurer = new ScreenChecks.Measurer();
        new SceneDrawing(measurer).BuildWindowFrame(host.Scenes.Loaded, list, view.Size);
        var inactive = host.Scenes.FindObjectsOfType<Selectable>().Where(c => !c.IsInteractable && c.Object.ActiveInHierarchy)
            .Select(c => ScreenChecks.ViewRect(c.Object.GetComponent<RectTransform>()!, view.Size)).ToList();
        // The smallest windows are held to their controls; text is held from 1280 x 720 up.
        if (!ScreenChecks.HoldsTextSize(width, height))
            return;
        var problems = ScreenChecks.TextProblems(list, measurer, scale, view.Size, inactive);
        // A field's caption stands right over it, a round button's under it: the control's ring must leave it readable.
        problems.AddRange(ScreenChecks.RingsOverTexts([.. controls.Where(c => c.Control is TextInput || c.Control.Object.FindChild(EndGameUi.CaptionName) != null)],
            list, measurer, view.Size));
        // A name is the player's own text: the match cuts a long one on purpose, in every language,
        // and so does the line of undos and hints that three long names fill (in English too).
        if (language != null)
            problems.AddRange(ScreenChecks.CutTexts(host.Scenes.FindObjectsOfType<TextLabel>().Where(l => !l.Text.StartsWith(LongName[..11], StringComparison.Ordinal)))
                .Concat(ScreenChecks.TextOverlaps(list, measurer)));
        Assert.True(problems.Count == 0, $"in a {width} x {height} window: " + string.Join("; ", problems));
    }

    [Fact]
    public void A_resize_switches_the_layout_live_and_back_to_exactly_where_things_were()
    {
        var host = Open(Screens["Start"], 1080, 1920);
        var play = host.Scenes.Find(StartScene.PlayButtonName)!.GetComponent<RectTransform>()!;
        var tall = (play.AnchoredPosition, play.CanvasCenter);

        host.Context.View.WindowSize = new Vector2(1920, 1080);
        host.Step();
        Assert.Equal(ScreenLayout.Landscape, host.Context.View.Layout);
        Assert.Equal(ScreenLayouts.LandscapeSize, host.Scenes.Find(StartScene.PlayButtonName)!.GetComponentInParent<Canvas>()!.ReferenceSize);
        var wide = play.CanvasCenter;
        Assert.True(wide.X > ScreenLayouts.LandscapeSize.X / 2, "the buttons stand right of the emblem");

        host.Context.View.WindowSize = new Vector2(1080, 1920);
        host.Step();
        Assert.Equal(tall, (play.AnchoredPosition, play.CanvasCenter));
        // A press lands on the button where the new layout drew it, in the frame after the switch.
        host.Context.View.WindowSize = new Vector2(1920, 1080);
        host.Step();
        Press(host, StartScene.OptionsButtonName);
        Assert.True(host.Scenes.Find(Manager_CanvasOptions.ObjectName)!.FindChild(MenuOptionsScene.PanelName)!.ActiveSelf);
    }

    [Fact]
    public void A_scene_without_a_wide_layout_keeps_the_portrait_design_in_a_wide_window_and_so_does_what_is_shown_over_it()
    {
        var host = NewHost(1920, 1080);
        host.Register("Tall only", scene => scene.CreateObject("Canvas").AddComponent<Canvas>());
        host.Load(SceneNames.Start);
        host.Step(2);
        Assert.Equal(ScreenLayout.Landscape, host.Context.View.Layout);

        host.Scenes.AddScene("Tall only");
        host.Step(2);
        Assert.Equal(ScreenLayout.Portrait, host.Context.View.Layout);
        Assert.Equal(ScreenLayouts.PortraitSize, host.Scenes.Find(StartScene.PlayButtonName)!.GetComponentInParent<Canvas>()!.ReferenceSize);
    }

    private static HeadlessHost NewHost(int width, int height, Language? language = null)
    {
        var host = new HeadlessHost();
        if (language != null)
            host.Context.Settings.SetText(LanguageChoice.SettingsKey, language.Code);
        SceneCatalog.RegisterAll(host.Scenes);
        ShellServices.Install(host.Context, null);
        host.Context.View.WindowSize = new Vector2(width, height);
        return host;
    }

    private static HeadlessHost Open(Screen screen, int width, int height, Language? language = null)
    {
        var host = NewHost(width, height, language);
        screen.Prepare?.Invoke(host);
        if (screen.Handoff is { } handoff)
            host.Scenes.LoadScene(screen.Scene, handoff());
        else
            host.Load(screen.Scene);
        host.Step(3);
        screen.Open(host);
        // The splash is looked at mid-way, before it hands over to the start screen.
        host.RunFor(screen.Pressable ? 1.5 : 0.5);
        return host;
    }

    private static void Press(HeadlessHost host, string name) =>
        Press(host, host.Scenes.Find(name) ?? throw new InvalidOperationException($"no control {name}"));

    private static void Press(HeadlessHost host, SceneObject obj)
    {
        var canvas = obj.GetComponentInParent<Canvas>()!;
        var at = canvas.GetMapping(host.Context.View.Size).ToTarget(obj.GetComponent<RectTransform>()!.CanvasCenter);
        host.Tap(at);
        host.RunFor(0.6);
    }

    // The shown, pressable controls, in view pixels (y up); with a top layer open, only its own.
    private static IEnumerable<(Selectable Control, (Vector2 Min, Vector2 Max) Rect)> Controls(HeadlessHost host, SceneObject? top)
    {
        foreach (var control in host.Scenes.FindObjectsOfType<Selectable>())
        {
            if (!control.IsInteractable || (top != null && !ScreenChecks.Within(control.Object, top)) || (top == null && UnderShade(host, control)))
                continue;
            yield return (control, ScreenChecks.ViewRect(control.Object.GetComponent<RectTransform>()!, host.Context.View.Size));
        }
    }

    private static bool UnderShade(HeadlessHost host, Selectable control) =>
        host.Scenes.Find(Manager_CanvasOptions.ObjectName) is { } overlay && overlay.FindChild(MenuOptionsScene.PanelName) is { ActiveSelf: true }
        && !ScreenChecks.Within(control.Object, overlay);
}
