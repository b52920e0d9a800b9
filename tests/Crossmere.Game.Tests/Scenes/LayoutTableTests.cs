using System.Numerics;
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Match;
using Crossmere.Game.Players;
using Crossmere.Game.Rules;
using Crossmere.Game.Scenes;
using Crossmere.Game.Setup;
using Crossmere.Game.Shell;

namespace Crossmere.Game.Tests.Scenes;

/// <summary>
/// Every screen at the window sizes players have: each control inside the window and clear of
/// the others, and no text drawn under 14 px of line height. A screen is a scene plus the steps
/// that open it; the match and results screens join the table as rows of their own.
/// </summary>
public class LayoutTableTests
{
    public static readonly (int W, int H)[] Windows = [(1280, 720), (1920, 1080), (2560, 1080), (1280, 1024), (1080, 1920), (3840, 2160)];

    private static readonly Dictionary<string, Screen> Screens = new()
    {
        ["Splash"] = new(SceneNames.Splash, _ => { }, null, Pressable: false),
        ["Start"] = new(SceneNames.Start, _ => { }, null),
        ["Maps"] = new(SceneNames.SelectMap, _ => { }, null),
        ["Seats"] = new(SceneNames.SelectMap, h => Press(h, SelectMapScene.ConfirmMapName), null),
        ["Options"] = new(SceneNames.Start, h => Press(h, StartScene.OptionsButtonName), Manager_CanvasOptions.ObjectName),
        ["Clear scores"] = new(SceneNames.Start, h =>
        {
            Press(h, StartScene.OptionsButtonName);
            Press(h, "ButtonClear");
        }, MenuOptionsScene.ConfirmName),
        ["How to play"] = new(SceneNames.Start, h => Press(h, StartScene.HowToPlayButtonName), HowToPlay.ObjectName),
        ["History"] = new(SceneNames.Start, h =>
        {
            Press(h, StartScene.OptionsButtonName);
            Press(h, "ButtonHistory");
        }, HistoryPanel.ObjectName),
        // Every seat a computer, on the clock: "Thinking" and the countdown are on screen.
        ["Match"] = new(SceneNames.Game, _ => { }, null, Prepare: h => StartMatch(h, 2, timeAttack: true)),
        ["Results"] = new(SceneNames.Game, h =>
        {
            MatchFixture.EndNow(GameManagerScript.Live(h.Context)!);
            h.RunFor(3.5);
            Assert.Equal(SceneNames.EndGame, h.Scenes.ActiveScene!.Name);
        }, null, Prepare: h => StartMatch(h, 2, timeAttack: false)),
        ["Match overview"] = new(SceneNames.Game, h => Press(h, "ButtonZoom"), null, Prepare: h => StartMatch(h, 1, timeAttack: false)),
    };

    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var screen in Screens.Keys)
            foreach (var (w, h) in Windows)
                data.Add(screen, w, h);
        return data;
    }

    private sealed record Screen(string Scene, Action<HeadlessHost> Open, string? Top, bool Pressable = true, Action<HeadlessHost>? Prepare = null);

    private static readonly SeatKind[] Computers = [SeatKind.Hard, SeatKind.Medium, SeatKind.Easy];

    private static void StartMatch(HeadlessHost host, int map, bool timeAttack)
    {
        var players = map == 2 ? MatchFixture.ThreePlayers : MatchFixture.TwoPlayers;
        // A long name shows the cut.
        players = [("Bartholomew of the Long Name", players[0].Item2), .. players[1..]];
        MatchLaunch.CreateSettings(host.Context, map, players, timeAttack, Computers[..players.Length]);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_control_is_inside_the_window_clear_of_the_others_and_every_text_is_readable(string name, int width, int height)
    {
        var screen = Screens[name];
        var host = Open(screen, width, height);
        var view = host.Context.View;
        Assert.Equal(ScreenLayouts.ForWindow(width, height), view.Layout);
        // The view is fitted into the window whole: a pixel of the view is this many of the window.
        var scale = MathF.Min(width / view.Size.X, height / view.Size.Y);

        var top = screen.Top is { } topName ? host.Scenes.Find(topName)! : null;
        var controls = Controls(host, top).ToList();
        Assert.Equal(screen.Pressable, controls.Count > 0);
        foreach (var (control, rect) in controls)
        {
            Assert.True(rect.Min.X >= -0.5f && rect.Min.Y >= -0.5f && rect.Max.X <= view.Size.X + 0.5f && rect.Max.Y <= view.Size.Y + 0.5f,
                $"{control.Object.Path} at {rect} leaves the view of {view.Size}");
            foreach (var (other, otherRect) in controls)
                if (!ReferenceEquals(control, other) && !Related(control.Object, other.Object))
                    Assert.False(Overlap(rect, otherRect) > 1f, $"{control.Object.Path} overlaps {other.Object.Path}");
        }

        var list = new DrawList();
        new SceneDrawing(new Measurer()).BuildWindowFrame(host.Scenes.Loaded, list, view.Size);
        foreach (ref readonly var c in list.Commands)
            if (c.Kind == DrawKind.Text && !string.IsNullOrWhiteSpace(c.Text) && c.Tint.A > 0.05f)
                Assert.True(Measurer.LineFactor * c.Size * scale >= 14f - 0.01f,
                    $"\"{c.Text}\" is drawn {Measurer.LineFactor * c.Size * scale:0.0} px high in a {width} x {height} window");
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

    private static HeadlessHost NewHost(int width, int height)
    {
        var host = new HeadlessHost();
        SceneCatalog.RegisterAll(host.Scenes);
        ShellServices.Install(host.Context, null);
        host.Context.View.WindowSize = new Vector2(width, height);
        return host;
    }

    private static HeadlessHost Open(Screen screen, int width, int height)
    {
        var host = NewHost(width, height);
        screen.Prepare?.Invoke(host);
        host.Load(screen.Scene);
        host.Step(3);
        screen.Open(host);
        // The splash is looked at mid-way, before it hands over to the start screen.
        host.RunFor(screen.Pressable ? 1.5 : 0.5);
        return host;
    }

    private static void Press(HeadlessHost host, string name)
    {
        var obj = host.Scenes.Find(name) ?? throw new InvalidOperationException($"no control {name}");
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
            if (!control.IsInteractable || (top != null && !Within(control.Object, top)) || (top == null && UnderShade(host, control)))
                continue;
            var rt = control.Object.GetComponent<RectTransform>()!;
            var canvas = control.Object.GetComponentInParent<Canvas>()!;
            var mapping = canvas.GetMapping(host.Context.View.Size);
            var (min, size) = rt.LocalRect;
            var a = Vector2.Transform(min, rt.LocalToCanvas) * mapping.Scale + mapping.Offset;
            var b = Vector2.Transform(min + size, rt.LocalToCanvas) * mapping.Scale + mapping.Offset;
            yield return (control, (Vector2.Min(a, b), Vector2.Max(a, b)));
        }
    }

    private static bool UnderShade(HeadlessHost host, Selectable control) =>
        host.Scenes.Find(Manager_CanvasOptions.ObjectName) is { } overlay && overlay.FindChild(MenuOptionsScene.PanelName) is { ActiveSelf: true }
        && !Within(control.Object, overlay);

    private static bool Within(SceneObject obj, SceneObject ancestor)
    {
        for (var p = obj; p != null; p = p.Parent)
            if (ReferenceEquals(p, ancestor))
                return true;
        return false;
    }

    private static bool Related(SceneObject a, SceneObject b) => Within(a, b) || Within(b, a);

    private static float Overlap((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b)
    {
        var w = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X);
        var h = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    // DejaVu Sans's proportions: a line is 1.17 of the size, a letter about 0.6 of it wide.
    private sealed class Measurer : ITextMeasurer
    {
        public const float LineFactor = 1.17f;

        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * 0.6f;

        public float LineHeight(float fontSize) => fontSize * LineFactor;
    }
}
