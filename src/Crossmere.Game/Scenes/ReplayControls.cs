using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Art;
using Crossmere.Game.Match;
using static Crossmere.Game.Scenes.GameSceneUi;

namespace Crossmere.Game.Scenes;

/// <summary>
/// The controls of a replay on the match screen: the move counter and the bar to jump with,
/// first / back / play-pause / forward / last, the speed and the way back. Portrait: two rows
/// above the bottom buttons. Landscape: the counter, speed and bar at the top of the side panel
/// (the clock's place: a replay has none), the five steps along its bottom.
/// </summary>
internal static class ReplayControls
{
    public const string BarName = "ReplayBar";
    public const string BandName = "Replay Band";
    public const string PlayName = "ButtonReplayPlay";
    public const string SpeedName = "ButtonReplaySpeed";
    public const string LeaveName = "ButtonReplayLeave";

    private static readonly Vector2 Bottom = new(0.5f, 0);
    private static readonly Vector2 BottomLeft = new(0, 0);
    private static readonly Vector2 BottomRightCorner = new(1, 0);

    // The landscape side panel's middle, from the right edge.
    private const float Side = -BoardFrame.SidePanelWidth / 2f;

    public static MatchReplay Build(Scene scene, SceneObject canvas, MatchSession session, Func<bool> backKeyTakenElsewhere)
    {
        var replay = scene.CreateObject(MatchReplay.ObjectName)
            .AddComponent(new MatchReplay { Session = session, BackKeyTakenElsewhere = backKeyTakenElsewhere });

        var counter = Label(Rect(canvas, "ReplayCounter", Bottom, new Vector2(-390, 420), new Vector2(190, 70)), "0 / 0", 44, Palette.Text);
        var bar = BuildBar(canvas, replay, new Vector2(95, 420), new Vector2(760, 100));

        var first = MenuUi.IconButton(canvas, "ButtonReplayFirst", IconId.First, Bottom, new Vector2(-330, 295), 110, () => replay.JumpTo(0));
        var back = MenuUi.IconButton(canvas, "ButtonReplayBack", IconId.Previous, Bottom, new Vector2(-200, 295), 110, replay.StepBack);
        var play = MenuUi.IconButton(canvas, PlayName, IconId.Pause, Bottom, new Vector2(-60, 295), 130, replay.TogglePlay);
        var forward = MenuUi.IconButton(canvas, "ButtonReplayForward", IconId.Next, Bottom, new Vector2(80, 295), 110, replay.StepForward);
        var last = MenuUi.IconButton(canvas, "ButtonReplayLast", IconId.Last, Bottom, new Vector2(210, 295), 110, () => replay.JumpTo(replay.MoveCount));
        var speed = MenuUi.WideButton(canvas, SpeedName, "1x", Bottom, new Vector2(385, 295), new Vector2(170, 104),
            ButtonStyle.Secondary, replay.CycleSpeed, fontSize: 48);
        var leave = MenuUi.IconButton(canvas, LeaveName, IconId.Back, BottomLeft, new Vector2(130, 130), 160, replay.Leave);

        canvas.AddComponent(new ReplayView
        {
            Replay = replay,
            Bar = bar,
            Counter = counter,
            SpeedLabel = speed.Object.FindChild("Label")!.GetComponent<TextLabel>(),
            PlayIcon = play.Object.FindChild("Image")!.GetComponent<UiImage>(),
            PlaySprite = SpriteOf(GameArt.Icon(IconId.Play)),
            PauseSprite = SpriteOf(GameArt.Icon(IconId.Pause)),
        });

        var layouts = canvas.GetComponent<LayoutSet>() ?? canvas.AddComponent<LayoutSet>();
        layouts.Landscape(counter.Object, MenuUi.TopRight, new Vector2(-330, -55), new Vector2(120, 56))
            .Landscape(speed.Object, MenuUi.TopRight, new Vector2(-215, -55), new Vector2(100, 64))
            .Landscape(canvas.FindChild("ButtonZoom")!, MenuUi.TopRight, new Vector2(-125, -55), new Vector2(70, 70))
            .Landscape(leave.Object, MenuUi.TopRight, new Vector2(-50, -55), new Vector2(70, 70))
            .Landscape(bar.Object, MenuUi.TopRight, new Vector2(Side, -135), new Vector2(350, 56));
        Button[] steps = [first, back, play, forward, last];
        for (var i = 0; i < steps.Length; i++)
            layouts.Landscape(steps[i].Object, BottomRightCorner, new Vector2(Side + (i - 2) * 76, 95), scale: (i == 2 ? 80f / 130f : 68f / 110f));
        if (canvas.FindChild(BandName) is { } band)
            layouts.OnApply(layout => band.SetActive(layout != ScreenLayout.Landscape));
        // The speed caption is the wide button's label: smaller in the side panel's narrow button.
        var speedLabel = speed.Object.FindChild("Label")!;
        layouts.Landscape(speedLabel, Centre, new Vector2(0, 2), new Vector2(80, 44));
        return replay;
    }

    /// <summary>
    /// Portrait: a band of the background under the controls, so they read over the board's lower
    /// rows. Made before the zoom button, the dice and the banner, which draw over it.
    /// </summary>
    public static void BuildBand(SceneObject canvas)
    {
        var band = canvas.AddChild(BandName);
        var rect = band.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(0, 490);
        Image(band, null, Palette.Background.WithAlpha(0.9f));
    }

    private static ReplayBar BuildBar(SceneObject canvas, MatchReplay replay, Vector2 position, Vector2 size)
    {
        var obj = Rect(canvas, BarName, Bottom, position, size);
        // The whole height takes presses; the rail is drawn thin through its middle.
        var hit = Image(obj, null, Color.White.WithAlpha(0), raycast: true);
        var rail = obj.AddChild("Rail");
        var railRect = rail.AddComponent<RectTransform>();
        railRect.AnchorMin = new Vector2(0, 0.4f);
        railRect.AnchorMax = new Vector2(1, 0.6f);
        railRect.SizeDelta = Vector2.Zero;
        Image(rail, null, Palette.PanelEdge);
        var fill = rail.AddChild("Fill");
        var fillRect = fill.AddComponent<RectTransform>();
        fillRect.AnchorMin = Vector2.Zero;
        fillRect.AnchorMax = new Vector2(0, 1);
        fillRect.Pivot = new Vector2(0, 0.5f);
        fillRect.SizeDelta = Vector2.Zero;
        Image(fill, null, Palette.Accent);
        var knob = rail.AddChild("Knob");
        var knobRect = knob.AddComponent<RectTransform>().Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(44, 44));
        Image(knob, SpriteOf(GameArt.Sprite(SpriteId.PageDot)), Color.White);
        return obj.AddComponent(new ReplayBar { Replay = replay, TargetGraphic = hit, Fill = fillRect, Knob = knobRect });
    }
}
