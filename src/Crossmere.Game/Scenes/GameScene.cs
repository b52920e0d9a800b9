using System.Numerics;
using Crossmere.Engine.Audio;
using Crossmere.Engine.Physics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Art;
using Crossmere.Game.Languages;
using Crossmere.Game.Match;
using Crossmere.Game.Players;
using Crossmere.Game.Scoring;
using Crossmere.Game.Setup;
using Crossmere.Game.Shell;
using static Crossmere.Game.Scenes.GameSceneUi;
using Canvas = Crossmere.Engine.UI.Canvas;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Scenes;

/// <summary>
/// The match scene "Game": the nine mini-grids with their cells, the highlight frame, the score
/// panels, the countdown, the zoom button, the dice and the turn banner, the picture camera with
/// its ranking, and the match controller that plays them.
/// </summary>
public sealed class GameScene : ISceneBuilder
{
    public const string BoardLayer = "Board";
    public const string FocusLayer = "Focus";
    public const string SymbolLayer = SymbolTable.SymbolLayer;
    public const string LineLayer = "Lines";
    public const string HudLayer = "Hud";
    public const string PopupLayer = "Popup";
    public const string OverlayLayer = "Overlay";

    /// <summary>The world size of a cell's tile; the gaps between tiles show the block panel.</summary>
    public const float CellTile = 0.86f;

    /// <summary>The world size of a mini-grid's card: a little past its cells, well short of the next block's.</summary>
    public const float BlockCard = 2.92f;

    /// <summary>The dim of a mini-grid that is not in play yet.</summary>
    public static readonly Color WaitingCellTint = new(0.45f, 0.50f, 0.68f, 1f);

    public const string UndoButtonName = "ButtonUndo";
    public const string HintButtonName = "ButtonHint";

    public string Name => SceneNames.Game;

    public void Build(Scene scene)
    {
        // The stroke of a scored line runs over the cells and under the symbols, so the symbols stay crisp.
        SortingLayers.SetOrder(SortingLayers.Default, BoardLayer, FocusLayer, LineLayer, SymbolLayer, HudLayer, PopupLayer, OverlayLayer);
        var screen = scene.Context!.Screen;
        var aspect = (float)screen.Width / screen.Height;

        // The settings record outlives the setup screen; the match is handed it with everything else.
        // Built with a stored match, the scene plays it again: its setup comes from the story.
        var replay = scene.Handoff as ReplayRequest;
        var gms = new GameManagerScript();
        IMatchSettings? settings = replay != null ? new ReplaySettings(replay.Story) : scene.Context.Scenes.FindObjectOfType<PlayerNumberScript>();
        var session = new MatchSession(settings, gms)
        {
            OpenOptions = (optionsCamera, closed) => Manager_CanvasOptions.Open(gms, optionsCamera, closed),
            Replay = replay,
        };
        gms.Session = session;

        var camera = BuildCamera(scene, aspect, session);
        var dice = scene.CreateObject("Dice").AddComponent(new DiceRoll { Session = session });
        session.Dice = replay != null ? new StoryDice(session) : dice;
        var managerObject = scene.CreateObject(GameManagerScript.ObjectName);
        // The clip is given when the music starts: synthesising it is left out of the scene's load.
        managerObject.AddComponent(new AudioSource { Loop = true });

        BuildBoard(scene);
        BuildUi(scene, gms, camera, session);
        BuildScreenshotCamera(scene, gms);
        gms.cameraOptions = BuildOptionsCamera(scene, camera);
        gms.ScoreAnimation = ScorePopupTemplate();
        managerObject.AddComponent(gms);

        // After the controller, so a computer's tap is judged in the frame it lands.
        var seats = scene.CreateObject(ComputerSeats.ObjectName).AddComponent(new ComputerSeats { Session = session });
        seats.ThinkingMark = BuildThinkingMark(gms.playerScores[0], session);
        session.SeatGate = seats;
        GameSceneLandscape.Build(scene, gms, gms.ScoreCanvas!.Parent!, seats.ThinkingMark);
        if (replay != null)
        {
            // A replay takes no seat's input and is watched by no record or bot: its own controls drive it.
            var canvas = gms.ScoreCanvas!.Parent!;
            foreach (var name in (ReadOnlySpan<string>)["ButtonOptions", UndoButtonName, HintButtonName])
                canvas.FindChild(name)?.SetActive(false);
            ReplayControls.Build(scene, canvas, session, () => Manager_CanvasOptions.OwnsBackKey(scene.Context));
            return;
        }

        scene.CreateObject(KeyboardCursor.ObjectName)
            .AddComponent(new KeyboardCursor { Frame = SpriteOf(GameArt.Sprite(SpriteId.GridFocus)), Session = session });
        session.Hint = scene.CreateObject(MatchHint.ObjectName).AddComponent(new MatchHint
        {
            Session = session,
            Frame = SpriteOf(GameArt.Sprite(SpriteId.GridFocus)),
            Layer = SymbolLayer,
            Glow = SpriteOf(GameArt.Sprite(SpriteId.Glow)),
            GlowLayer = FocusLayer,
            Button = gms.ScoreCanvas!.Parent!.FindChild(HintButtonName)!.GetComponent<Button>(),
        });

        // The record and the autoplay bot outlive the match: each is told of this one.
        foreach (var watcher in scene.Context.Scenes.FindObjectsOfType<IMatchWatcher>())
            watcher.Watch(session);
    }

    private static Camera BuildCamera(Scene scene, float aspect, MatchSession session)
    {
        var obj = scene.CreateObject("Main Camera");
        obj.LocalPosition = new Vector3(4, 4, -10);
        var camera = obj.AddComponent(new Camera
        {
            IsMain = true,
            OrthographicSize = 1920f / aspect / 1050f,
            BackgroundColor = Palette.Background,
        });
        var band = obj.AddChild("Hud Band");
        band.AddComponent(new SpriteRenderer
        {
            Sprite = SpriteOf(GameArt.Sprite(SpriteId.HudBand)),
            SortingLayerName = HudLayer,
        });
        band.AddComponent(new HudBackdrop
        {
            DesignHeight = HudHeight,
            FullSize = camera.OrthographicSize,
            SideSprite = SpriteOf(GameArt.Sprite(SpriteId.SideBand)),
        });
        obj.AddComponent<OverviewFraming>();
        obj.AddComponent(new PinchToZoom
        {
            Session = session,
            zoomOff = SpriteOf(GameArt.Icon(IconId.ZoomOut)),
            zoomOn = SpriteOf(GameArt.Icon(IconId.ZoomIn)),
        });
        return camera;
    }

    /// <summary>The camera the options overlay is drawn with; it takes the board camera's view while the overlay is open.</summary>
    private static SceneObject BuildOptionsCamera(Scene scene, Camera main)
    {
        var obj = scene.CreateObject("Camera Options");
        obj.AddComponent(new Camera { OrthographicSize = main.OrthographicSize, BackgroundColor = Palette.Background });
        obj.SetActive(false);
        return obj;
    }

    private static void BuildBoard(Scene scene)
    {
        var cell = SpriteOf(GameArt.Sprite(SpriteId.Cell), GameArt.CellSize);
        var block = SpriteOf(GameArt.Sprite(SpriteId.BlockPanel));
        for (var g = 0; g < BoardLayout.GridCount; g++)
        {
            var (cx, cy) = BoardLayout.GridCentre(g);
            var grid = scene.CreateObject(BoardLayout.GridName(g));
            grid.LocalPosition = new Vector3(cx, cy, 0);
            for (var q = 0; q < BoardLayout.CellsPerGrid; q++)
            {
                var quad = grid.AddChild(BoardLayout.CellName(q));
                quad.LocalPosition = new Vector3(q % 3 - 1, 1 - q / 3, 0);
                quad.AddComponent(new SpriteRenderer
                {
                    Sprite = cell,
                    Size = new Vector2(CellTile, CellTile),
                    Color = WaitingCellTint,
                    SortingLayerName = BoardLayer,
                    SortingOrder = 1,
                });
                quad.AddComponent(new BoxCollider2D { Size = Vector2.One, Enabled = false });
                quad.AddComponent<Quad>();
            }

            // After the nine cells: the block's panel, so the mini-grids read as blocks.
            var panel = grid.AddChild("Panel");
            panel.AddComponent(new SpriteRenderer
            {
                Sprite = block,
                Size = new Vector2(BlockCard, BlockCard),
                Color = Color.White,
                SortingLayerName = BoardLayer,
                SortingOrder = 0,
            });
        }

        var filler = scene.CreateObject(BoardLayout.FillerName);
        filler.LocalPosition = new Vector3(4, 4, 0);
        filler.AddComponent(new SpriteRenderer
        {
            Sprite = block,
            Size = new Vector2(BlockCard, BlockCard),
            Color = new Color(0.8f, 0.8f, 0.86f, 1f),
            SortingLayerName = BoardLayer,
            SortingOrder = 2,
        });
        var emblem = filler.AddChild("Emblem");
        emblem.AddComponent(new SpriteRenderer
        {
            Sprite = SpriteOf(GameArt.Sprite(SpriteId.AppIcon)),
            Size = new Vector2(1.5f, 1.5f),
            Color = new Color(1, 1, 1, 0.55f),
            SortingLayerName = BoardLayer,
            SortingOrder = 3,
        });

        var focus = scene.CreateObject("GrigliaFocus");
        focus.AddComponent(new SpriteRenderer
        {
            Sprite = SpriteOf(GameArt.Sprite(SpriteId.GridFocus)),
            Size = new Vector2(3.25f, 3.25f),
            Color = new Color(1, 1, 1, 0.7f),
            SortingLayerName = FocusLayer,
        });

        var line = scene.CreateObject("ScoreLine");
        line.AddComponent(new LineRenderer { Enabled = false, Width = 0.32f, SortingLayerName = LineLayer });
    }

    private static void BuildUi(Scene scene, GameManagerScript gms, Camera camera, MatchSession session)
    {
        var ui = scene.CreateObject("[UI]");
        var canvasObject = ui.AddChild("Canvas Generico");
        canvasObject.AddComponent(new Canvas { SortOrder = 0 });
        canvasObject.AddComponent<RectTransform>().Stretch();

        BuildScorePanels(canvasObject, gms);
        BuildTimer(canvasObject, gms);
        if (session.Replay != null)
            ReplayControls.BuildBand(canvasObject);
        BuildZoomButton(canvasObject, camera);
        MenuUi.IconButton(canvasObject, "ButtonOptions", Art.IconId.Options, new Vector2(0, 0), new Vector2(130, 130), 160, gms.ShowMenu);
        gms.UndoButton = MenuUi.IconButton(canvasObject, UndoButtonName, Art.IconId.Undo, new Vector2(0, 0), new Vector2(320, 130), 140, () => gms.Undo());
        MenuUi.IconButton(canvasObject, HintButtonName, Art.IconId.Hint, BottomRight, new Vector2(-320, 130), 140, () => session.Hint?.Ask());
        gms.DiceCanvas = BuildDiceOverlay(canvasObject, session, out var diceAnimation);
        gms.TurnCanvas = BuildBanner(canvasObject, session);
        diceAnimation.turnCanvas = gms.TurnCanvas;
    }

    /// <summary>Height of the top band on the design screen: the score panels and the timer sit in it.</summary>
    public const float HudHeight = 500f;

    private static void BuildScorePanels(SceneObject canvas, GameManagerScript gms)
    {
        var scores = Fill(canvas, "ScoreCanvas");
        gms.ScoreCanvas = scores;
        var card = SpriteOf(GameArt.Sprite(SpriteId.ScoreCard));
        var back = SpriteOf(GameArt.Sprite(SpriteId.SymbolBackground));
        gms.playerScores = new SceneObject[3];
        for (var i = 0; i < 3; i++)
        {
            // Slot 0, the player on turn, is the big panel at the top left; the others follow
            // smaller in a row beneath it. The turn change slides the symbol to -150 and the
            // score to -100 and bounces them back to 0 and 130 (slot 0) or 80, so the score card
            // sits that far right of the symbol tile and its left edge hides behind it.
            var first = i == 0;
            var panel = Rect(scores, "Player Score " + (i + 1), TopLeft,
                first ? new Vector2(150, -185) : new Vector2(130 + (i - 1) * 230, -382), new Vector2(150, 150));
            var scale = first ? 1.3f : 0.78f;
            panel.LocalScale = new Vector3(scale, scale, 1);
            var cardWidth = first ? 220f : 170f;
            var holder = first ? 130f : 80f;
            var scoreBack = Rect(panel, "Score background", Centre, new Vector2(holder, 0), new Vector2(cardWidth, cardWidth * 264f / 448f));
            Image(scoreBack, card, Color.White).PreserveAspect = false;
            // The score's box is the part of the card the symbol tile leaves uncovered.
            var visible = holder + cardWidth / 2f - 75f;
            var text = Rect(scoreBack, "Score", Centre, new Vector2(cardWidth / 2f - visible / 2f, 0), new Vector2(visible - 16f, 110));
            Label(text, "0", first ? 84 : 72, Palette.Text);
            var symbolBack = Rect(panel, "Symbol background", Centre, Vector2.Zero, new Vector2(150, 150));
            Image(symbolBack, back, Color.White);
            Image(Rect(symbolBack, "Symbol", Centre, Vector2.Zero, new Vector2(104, 104)), null, Color.White);
            gms.playerScores[i] = panel;
        }
    }

    private static void BuildTimer(SceneObject canvas, GameManagerScript gms)
    {
        var box = Rect(canvas, "Timer", TopRight, new Vector2(-180, -185), new Vector2(260, 162));
        gms.TimerBackground = Image(box, SpriteOf(GameArt.Sprite(SpriteId.TimerBox)), Color.White);
        gms.TimerBackground.PreserveAspect = false;
        var icon = Rect(box, "Icon", new Vector2(0, 0.5f), new Vector2(62, 4), new Vector2(68, 68));
        Image(icon, SpriteOf(GameArt.Icon(IconId.Timer)), Palette.TextDark.WithAlpha(0.85f));
        var text = Rect(box, "TimerText", Centre, new Vector2(34, 4), new Vector2(160, 130));
        gms.TimerText = Label(text, "05", 100, Palette.TextDark);
        box.SetActive(false);
    }

    private static void BuildZoomButton(SceneObject canvas, Camera camera)
    {
        var zoom = Rect(canvas, "ButtonZoom", BottomRight, new Vector2(-130, 130), new Vector2(160, 160));
        var face = Image(zoom, SpriteOf(GameArt.RoundButton(ButtonState.Normal)), Color.White, raycast: true);
        var button = zoom.AddComponent(new Button
        {
            TargetGraphic = face,
            HighlightedSprite = SpriteOf(GameArt.RoundButton(ButtonState.Hover)),
            PressedSprite = SpriteOf(GameArt.RoundButton(ButtonState.Pressed)),
        });
        var icon = Rect(zoom, "Image", Centre, Vector2.Zero, new Vector2(92, 92));
        Image(icon, SpriteOf(GameArt.Icon(IconId.ZoomOut)), Color.White);
        var zoomer = camera.Object.GetComponent<PinchToZoom>()!;
        button.OnClick.AddListener(zoomer.ToggleZoomUI);
    }

    private static SceneObject BuildDiceOverlay(SceneObject canvas, MatchSession session, out DiceRollAnimation animation)
    {
        var overlay = Fill(canvas, "DiceCanvas");
        Image(overlay, null, Palette.Background.WithAlpha(0.86f), raycast: true);
        var title = Rect(overlay, "Title", Centre, new Vector2(0, 470), new Vector2(960, 160));
        Label(title, "", 112, Palette.Text).Says("match.whoStarts");
        var glow = Rect(overlay, "Glow", Centre, new Vector2(0, 20), new Vector2(900, 900));
        Image(glow, SpriteOf(GameArt.Sprite(SpriteId.Glow)), Color.White.WithAlpha(0.16f));
        var diceObject = Rect(overlay, "Dice Model", Centre, new Vector2(0, 20), new Vector2(560, 560));
        var model = diceObject.AddComponent(new DiceModel { Size = 470, SortingLayerName = OverlayLayer });
        SymbolTable.PaintDice(model);
        diceObject.AddComponent(new Push3DToFront { layerToPushTo = OverlayLayer });
        animation = diceObject.AddComponent(new DiceRollAnimation { Session = session });
        overlay.SetActive(false);
        return overlay;
    }

    private static SceneObject BuildBanner(SceneObject canvas, MatchSession session)
    {
        var banner = Fill(canvas, "TurnCanvas");
        var stripeObject = Rect(banner, "Stripe", Centre, new Vector2(0, 0), new Vector2(1120, 310));
        var stripe = Image(stripeObject, SpriteOf(GameArt.Sprite(SpriteId.BannerStripe)), Color.White);
        stripe.PreserveAspect = false;
        // Symbol and name start clear: the first banner fades them in.
        var symbol = Image(Rect(stripeObject, "Symbol", Centre, new Vector2(-330, 0), new Vector2(200, 200)), null, Color.White.WithAlpha(0));
        var name = Label(Rect(stripeObject, "Name", Centre, new Vector2(120, 0), new Vector2(640, 200)), "", 120, Palette.Text.WithAlpha(0), TextAlignH.Left);
        banner.AddComponent(new PlayerTurnAnimation { Session = session, stripe = stripe, playerImage = symbol, text = name });
        banner.SetActive(false);
        return banner;
    }

    private static void BuildScreenshotCamera(Scene scene, GameManagerScript gms)
    {
        const int width = 400, height = 640;
        var obj = scene.CreateObject("Camera ScreenShot");
        // 40 pixels a cell: the title across the top, the board (x -0.5 to 8.5) under it, the
        // ranking below. The frame of the last mini-grid, the top band and popups stay out.
        obj.LocalPosition = new Vector3(4, 2.25f, -10);
        var camera = obj.AddComponent(new Camera
        {
            OrthographicSize = 8f,
            TargetPicture = (width, height),
            BackgroundColor = Palette.Background,
            CullingLayers = [SortingLayers.Default, BoardLayer, SymbolLayer, LineLayer],
        });
        obj.AddComponent(new HiResScreenShots { Slot = gms.Picture });
        var canvasObject = obj.AddChild("Canvas ScreenShot");
        canvasObject.AddComponent(new Canvas { RenderCamera = camera, ReferenceSize = new Vector2(width, height), ReceivesPointer = false });
        canvasObject.AddComponent<RectTransform>().Stretch();
        Label(Rect(canvasObject, "Title", Top, new Vector2(0, -36), new Vector2(360, 52)), "", 36, Palette.Text).Says("match.finalScore");
        var ranking = Fill(canvasObject, "Classifica");
        var back = SpriteOf(GameArt.Sprite(SpriteId.SymbolBackground));
        var card = SpriteOf(GameArt.Sprite(SpriteId.ScoreCard));
        for (var i = 0; i < 3; i++)
        {
            var row = Rect(ranking, "Row " + (i + 1), Top, new Vector2(0, -470 - i * 60), new Vector2(372, 58));
            Image(row, card, Color.White).PreserveAspect = false;
            var tile = Rect(row, "Symbol background", new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(50, 50));
            Image(tile, back, Color.White);
            Image(Rect(tile, "Symbol", Centre, Vector2.Zero, new Vector2(36, 36)), null, Color.White);
            Label(Rect(row, "Score", new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(80, 46)), "0", 36, Palette.Text, TextAlignH.Right);
            Label(Rect(row, "Name", new Vector2(0, 0.5f), new Vector2(170, 0), new Vector2(210, 46)), "", 32, Palette.Text, TextAlignH.Left);
            // Child order matters to the ranking: 0 the tile, 1 the score, 2 the name.
            row.AddComponent<ReadsFromTheRight>();
            row.SetActive(false);
        }

        gms.cameraScreenShot = obj;
        gms.canvasScreenShot = ranking;
        obj.SetActive(false);
    }

    /// <summary>"Thinking" with three pulsing dots, beside the score of the player on turn; shown while the computer thinks.</summary>
    private static SceneObject BuildThinkingMark(SceneObject panel, MatchSession session)
    {
        var mark = Rect(panel, "Thinking Mark", Centre, new Vector2(352, -38), new Vector2(196, 72));
        Image(mark, SpriteOf(GameArt.Sprite(SpriteId.Card)), Color.White).PreserveAspect = false;
        Label(Rect(mark, "Label", Centre, new Vector2(-32, 1), new Vector2(124, 52)), "", 30, Palette.Text).Says("match.thinking");
        var dots = new UiImage[3];
        var dot = SpriteOf(GameArt.Sprite(SpriteId.PageDot));
        for (var i = 0; i < dots.Length; i++)
            dots[i] = Image(Rect(mark, "Dot " + (i + 1), Centre, new Vector2(42 + i * 19, 0), new Vector2(17, 17)), dot, Color.White);
        mark.AddComponent(new ThinkingMark { Dots = dots, Session = session });
        mark.SetActive(false);
        return mark;
    }

    private static Template ScorePopupTemplate()
    {
        var bubble = SpriteOf(GameArt.Sprite(SpriteId.ScorePopup), 256f / 1.6f);
        return new Template("ScoreAnimation", () =>
        {
            var popup = new SceneObject("ScoreAnimation");
            popup.AddComponent<ScoreAnimScript>();
            var back = popup.AddChild("Bubble");
            back.AddComponent(new SpriteRenderer { Sprite = bubble, SortingLayerName = PopupLayer });
            var label = popup.AddChild("Label");
            label.AddComponent(new TextLabel
            {
                Text = "",
                FontSize = 5,
                Color = Palette.TextDark,
                AlignH = TextAlignH.Center,
                AlignV = TextAlignV.Middle,
                SortingLayerName = PopupLayer,
                SortingOrder = 1,
            });
            return popup;
        });
    }
}
