using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Match;

/// <summary>
/// The match controller on "Game Manager": it owns the board, the turn, the scores and the two
/// flags that order the match's callbacks. Split by concern: board, turns, timer, camera, lines,
/// scoring, animations and the end of the match each have a file.
/// </summary>
public sealed partial class GameManagerScript : Component
{
    public const string ObjectName = "Game Manager";

    /// <summary>The one match controller; cleared when it is destroyed (test it with <see cref="Live"/>).</summary>
    public static GameManagerScript? sharedInstance;

    /// <summary>Taps on cells (and sprite buttons) are ignored while this is true.</summary>
    public bool BloccoInterazione;

    /// <summary>The turn banner is switched off.</summary>
    public bool InibitoreAnimTurno;

    /// <summary>The player whose turn it is: the rules'.</summary>
    public int turn => Rules.Turn;

    public int MAX_GIOCATORI;

    // ---- copied from the settings record ----
    /// <summary>The match this controller plays, handed over by the scene builder.</summary>
    public MatchSession? Session { get; internal set; }

    /// <summary>The settings record the match was set up with (the session's).</summary>
    public IMatchSettings? PlayerNumber => Session?.Settings;

    public Sprite?[] playerSprites = [];
    public Color[] playerColors = [];
    public string[] playerNames = [];

    /// <summary>The names in capitals, as the turn banner shows them; made once when the match loads.</summary>
    public string[] playerCapitals = [];
    public Vector3[] playerDiceRot = [];
    public Template?[] cellImagePrefab = [];

    // ---- set in the scene ----
    public SceneObject[] playerScores = [];
    public SceneObject? ScoreCanvas;
    public SceneObject? TurnCanvas;
    public SceneObject? DiceCanvas;
    public SceneObject? cameraOptions;
    public Template? ScoreAnimation;
    public SceneObject? cameraScreenShot;
    public SceneObject? canvasScreenShot;

    // ---- found at creation ----
    public TextLabel[] scoreText = [];
    public UiImage[] symbolBackground = [];
    public UiImage[] symbol = [];
    public SceneObject? scoreLine;
    public SceneObject? grigliaFocus;
    public SceneObject? dice;
    public SceneObject? mainCamera;

    /// <summary>The computer's seats: on a computer's turn only its own taps reach the cells.</summary>
    public ISeatGate? Seats => Session?.SeatGate;

    /// <summary>The symbol object put down by the latest placement.</summary>
    public SceneObject? cellImage;

    /// <summary>Font size of the floating score text: 5, or 10 while the board is zoomed out.</summary>
    public float FontSizeScoreAnimation = 5;

    /// <summary>The match has ended (the last mini-grid is full).</summary>
    public bool MatchOver => Rules is { IsOver: true };

    /// <summary>The player on turn is the computer's.</summary>
    public bool ComputerOnTurn => PlayerNumber?.playerSeats is { } seats && turn < seats.Length && seats[turn].IsComputer();

    /// <summary>Raised when a symbol is placed: (player, x, y).</summary>
    public event Action<int, int, int>? Placed;

    /// <summary>Raised when a turn runs out of time: the player whose turn expired.</summary>
    public event Action<int>? TurnExpired;

    /// <summary>Raised once, when the last mini-grid is full, before the picture is taken.</summary>
    public event Action? MatchEnded;

    // The actions a move hands to the scheduler and the tweens, made once with the controller.
    private readonly Action _checkForCameraMovement;
    private readonly Action _slideOutDone;
    private readonly Action _updateScoreGui;

    public GameManagerScript()
    {
        _checkForCameraMovement = CheckForCameraMovement;
        _slideOutDone = SlideOutDone;
        _updateScoreGui = UpdateScoreGUI;
    }

    /// <summary>Game time when the match scene was created; placements are timed from here.</summary>
    public double StartTime { get; private set; }

    protected override void Awake()
    {
        StartTime = Context.Time.Time;
        CreateTimer();
        InibitoreAnimTurno = Context.Settings.GetInt("turns", 0) != 1;
        UseFullHdPortraitIfOffered();
        FontSizeScoreAnimation = 5;
        ReadSettings();
        scoreLine = Context.Scenes.Find("ScoreLine");
        grigliaFocus = Context.Scenes.Find("GrigliaFocus");
        dice = Context.Scenes.Find("Dice");
        CreatePlayers();
        sharedInstance = this;
        FillGrid();
        mainCamera = Camera.FindMain(Context.Scenes.Loaded)?.Object;
        FillMinigriglieOrdered(PlayerNumber?.mapNumber ?? -1);
        PlaceCameraOnFirstGrid();
        FillStocks();
    }

    protected override void Start() => StartMatch();

    protected override void Update()
    {
        HandleTap();
        StepTimer();
    }

    /// <summary>On a display that offers exactly 1080 x 1920, the match takes it full screen.</summary>
    private void UseFullHdPortraitIfOffered()
    {
        foreach (var mode in Context.Screen.Resolutions)
        {
            if (mode.Width == 1080 && mode.Height == 1920)
            {
                Context.Screen.SetResolution(1080, 1920, true);
                return;
            }
        }
    }

    private void ReadSettings()
    {
        var settings = PlayerNumber
            ?? throw new InvalidOperationException("The match needs the settings object \"Player number\".");
        MAX_GIOCATORI = settings.playerNumber;
        playerSprites = settings.playerSprites;
        playerColors = settings.playerColors;
        playerNames = settings.playerNames;
        playerCapitals = Array.ConvertAll(playerNames, name => (name ?? "").ToUpperInvariant());
        playerDiceRot = settings.playerDiceRot;
        cellImagePrefab = settings.cellImagePrefabs;
    }

    private void CreatePlayers()
    {
        var n = MAX_GIOCATORI;
        symbolBackground = new UiImage[n];
        symbol = new UiImage[n];
        scoreText = new TextLabel[n];
        for (var i = 0; i < n; i++)
        {
            var panel = playerScores[i];
            scoreText[i] = panel.FindChild("Score background")!.GetChild(0).GetComponent<TextLabel>()!;
            var back = panel.FindChild("Symbol background")!;
            symbolBackground[i] = back.GetComponent<UiImage>()!;
            symbol[i] = back.GetChild(0).GetComponent<UiImage>()!;
            symbol[i].Sprite = playerSprites[i];
            symbolBackground[i].Color = playerColors[i];
            scoreText[i].Text = ScoreText(0);
        }

        if (ScoreCanvas != null)
            for (var c = ScoreCanvas.ChildCount - 1; c >= n; c--)
                ScoreCanvas.GetChild(c).SetActive(false);
    }

    /// <summary>Decimal, invariant; small scores come from a table so the panels never format per frame.</summary>
    internal static string ScoreText(int value) => Scoring.ScoreTexts.Score(value);

    /// <summary>A popup's "+N", invariant; what one line can gain comes from a table.</summary>
    internal static string PlusText(float amount) => Scoring.ScoreTexts.Plus(amount);
}
