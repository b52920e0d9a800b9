using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Services;
using Crossmere.Engine.UI;
using Crossmere.Game.Languages;
using Crossmere.Game.Match;
using Crossmere.Game.Results;
using Crossmere.Game.Rules;
using Crossmere.Game.Scenes;
using Crossmere.Game.Setup;

namespace Crossmere.Game.Shell;

/// <summary>
/// The options overlay on "Canvas_Opzioni", shared by every scene from the start screen on: the
/// music, effects and turn-banner switches, clearing the scores (after a confirmation), restart
/// and quit of a running match, the web link, the match history and the how-to-play pages. Its
/// first child is the panel; the history panel is the panel's child "Storico".
/// </summary>
public sealed class Manager_CanvasOptions : Component
{
    public const string ObjectName = "Canvas_Opzioni";
    public const string HistoryPanelName = "Storico";

    /// <summary>The card of the options' own controls, the panel's child of that name.</summary>
    public const string OptionsCardName = "Card";

    /// <summary>The database the overlay (and the history it holds) works on; looked up at each opening.</summary>
    public DBManager? refDBManager;

    public CheckPlayAudio? refCheckPlayAudio;
    public SceneObject? cameraOptions;
    public SceneObject? cameraMain;
    public Toggle? toggleMusic;
    public Toggle? toggleSfx;
    public Toggle? toggleTurns;
    public LanguageRow? languageRow;
    public Selectable? toggleRestart;
    public Selectable? toggleQuit;

    /// <summary>"Delete every stored match?": shown before the scores are cleared.</summary>
    public SceneObject? confirmClear;

    /// <summary>The confirmation's cancel: the default, where the keyboard lands.</summary>
    public Selectable? confirmCancel;

    public const string AbandonQuestion = "confirm.abandonQuestion";

    /// <summary>"Abandon this match?": shown before restart or quit throw a match in play away.</summary>
    public SceneObject? confirmAbandon;

    public Selectable? abandonCancel;

    /// <summary>A line over the screen that says what an action did; it fades by itself.</summary>
    public Notice? notice;

    /// <summary>The how-to-play pages.</summary>
    public HowToPlay? howToPlay;

    /// <summary>The history button: shown only when the panel holds a history.</summary>
    public SceneObject? historyButton;

    /// <summary>Shares its row with the history button, or takes the whole row without it.</summary>
    public RectTransform? howToPlayButton;

    /// <summary>Raised after the stored scores were cleared, so a history on screen reads them again.</summary>
    public event Action? ScoresCleared;

    /// <summary>Raised when the overlay opens and when it closes (a scene hides and shows its own panels).</summary>
    public event Action? MenuOpened;
    public event Action? MenuClosed;

    private long _backKeyFrame = -1;
    private string? _abandonTo;
    private bool _howToOnly;
    private Action? _onClosed;

    public SceneObject Panel => Object.GetChild(0);

    public bool IsOpen => Panel.ActiveSelf;

    /// <summary>The live database handle (the history reads and pages through it).</summary>
    public DBManager? Database => refDBManager ?? ShellServices.Of(Context).Database;

    public SceneObject? HistoryPanel => Panel.FindChild(HistoryPanelName);

    /// <summary>The web address of the link control.</summary>
    public string WebAddress => ShellServices.Of(Context).Services.WebAddress;

    /// <summary>
    /// True while the back key belongs to the overlay (it is open, or the key closed part of it
    /// in this frame): a scene's own back key then does nothing.
    /// </summary>
    public static bool OwnsBackKey(GameContext context) =>
        context.Scenes.FindObjectOfType<Manager_CanvasOptions>() is { } overlay
        && (overlay.IsOpen || overlay._backKeyFrame == context.Time.FrameCount);

    protected override void Awake()
    {
        foreach (var other in Context.Scenes.FindObjectsOfType<Manager_CanvasOptions>())
        {
            if (other != this)
            {
                // One overlay for the whole run: a second copy removes itself.
                Context.Scenes.Destroy(Object);
                return;
            }
        }

        Context.Scenes.KeepAcrossLoads(Object);
        refCheckPlayAudio = Object.GetComponent<CheckPlayAudio>();
    }

    protected override void Start() => ShowHistoryButton();

    private void ShowHistoryButton()
    {
        var history = HistoryPanel != null;
        historyButton?.SetActive(history);
        if (howToPlayButton == null || historyButton?.GetComponent<RectTransform>() is not { } pair)
            return;
        var rowWidth = pair.AnchoredPosition.X + pair.SizeDelta.X / 2 - (-pair.AnchoredPosition.X - pair.SizeDelta.X / 2);
        howToPlayButton.AnchoredPosition = new System.Numerics.Vector2(history ? -pair.AnchoredPosition.X : 0, pair.AnchoredPosition.Y);
        howToPlayButton.SizeDelta = new System.Numerics.Vector2(history ? pair.SizeDelta.X : rowWidth, pair.SizeDelta.Y);
    }

    protected override void Update()
    {
        if (!IsOpen || !Context.Input.BackKeyDown)
            return;
        _backKeyFrame = Context.Time.FrameCount;
        if (confirmClear is { ActiveSelf: true })
            CancelClearScores();
        else if (confirmAbandon is { ActiveSelf: true })
            CancelAbandon();
        else if (HistoryPanel is { ActiveSelf: true } history)
            history.SetActive(false);
        else if (howToPlay is { Object.ActiveSelf: true } && !_howToOnly)
            HideHowToPlay();
        else
            HideMenu();
    }

    /// <summary>
    /// Opens the overlay for <paramref name="caller"/>'s scene. In a run that has none yet (one that
    /// started straight in a later scene) it is added first and opens a frame later.
    /// <paramref name="onClosed"/> runs once, when this opening closes (at once if there is no overlay).
    /// </summary>
    public static void Open(Component caller, SceneObject? camera, Action? onClosed = null)
    {
        var context = caller.Context;
        if (context.Scenes.FindObjectOfType<Manager_CanvasOptions>() is { } overlay)
        {
            overlay.ShowMenu(camera, onClosed);
            return;
        }

        SceneFlow.EnsureOverlay(context);
        caller.StartSequence(OpenWhenAdded(caller, camera, onClosed));
    }

    private static IEnumerator<Engine.Timing.Wait> OpenWhenAdded(Component caller, SceneObject? camera, Action? onClosed)
    {
        yield return Engine.Timing.Wait.Frame;
        if (caller.Context.Scenes.FindObjectOfType<Manager_CanvasOptions>() is { } overlay)
            overlay.ShowMenu(camera, onClosed);
        else
            onClosed?.Invoke();
    }

    /// <summary>Opens the overlay over the current scene, drawn with <paramref name="newCameraOptions"/>.</summary>
    public void ShowMenu(SceneObject? newCameraOptions) => ShowMenu(newCameraOptions, null);

    private void ShowMenu(SceneObject? newCameraOptions, Action? onClosed)
    {
        if (IsOpen)
        {
            CheckOptions();
            onClosed?.Invoke();
            return;
        }

        _onClosed = onClosed;

        refDBManager = ShellServices.Of(Context).Database;
        cameraOptions = newCameraOptions;
        Panel.SetActive(true);
        var main = Camera.FindMain(Context.Scenes.Loaded);
        cameraMain = main?.Object;
        if (cameraOptions != null && cameraOptions != cameraMain)
        {
            // The options camera takes the main camera's view, so the scene stays where it was behind the overlay.
            if (main != null && cameraOptions.GetComponent<Camera>() is { } options)
            {
                cameraOptions.LocalPosition = main.Object.Position;
                options.OrthographicSize = main.OrthographicSize;
            }

            cameraMain?.SetActive(false);
            cameraOptions.SetActive(true);
        }

        CheckOptions();
        // Opened from the keyboard: the keyboard goes on inside the overlay.
        if (Context.Ui.FocusRingVisible)
            Context.Ui.SetFocus(toggleMusic);
        MenuOpened?.Invoke();
    }

    /// <summary>Opens straight on the how-to-play pages; closing them closes the overlay.</summary>
    public void ShowHowToPlayOnly(SceneObject? newCameraOptions)
    {
        ShowMenu(newCameraOptions);
        _howToOnly = true;
        howToPlay?.Open();
    }

    public void HideMenu()
    {
        if (!IsOpen)
            return;
        cameraOptions?.SetActive(false);
        cameraMain?.SetActive(true);
        // The match's countdown hears that the overlay is gone (it resumes only what the opening held).
        GameManagerScript.Live(Context)?.OverlayClosed();
        confirmClear?.SetActive(false);
        confirmAbandon?.SetActive(false);
        _abandonTo = null;
        HistoryPanel?.SetActive(false);
        howToPlay?.Object.SetActive(false);
        _howToOnly = false;
        Panel.SetActive(false);
        var closed = _onClosed;
        _onClosed = null;
        closed?.Invoke();
        MenuClosed?.Invoke();
    }

    /// <summary>Sets the controls from the stored settings; the stored values stay as they are.</summary>
    public void CheckOptions()
    {
        var settings = Context.Settings;
        toggleMusic?.SetIsOnWithoutNotify(settings.GetInt(AudioSettings.Music) == 1);
        toggleSfx?.SetIsOnWithoutNotify(settings.GetInt(AudioSettings.Sfx) == 1);
        toggleTurns?.SetIsOnWithoutNotify(settings.GetInt(AudioSettings.Turns) == 1);
        var match = GameManagerScript.Live(Context) != null;
        if (toggleRestart != null)
            toggleRestart.Interactable = match;
        if (toggleQuit != null)
            toggleQuit.Interactable = match;
        ShowHistoryButton();
    }

    public void MusicaON_OFF()
    {
        Click();
        var menuMusic = Context.Scenes.FindObjectOfType<PersistentMenuMusic>();
        var gms = GameManagerScript.Live(Context);
        if (toggleMusic is { IsOn: true })
        {
            Context.Settings.SetInt(AudioSettings.Music, 1);
            if (menuMusic != null)
                menuMusic.Restart();
            else if (gms?.MatchMusic is { } music)
            {
                music.Clip ??= Art.GameMusic.Match;
                music.Play();
            }
        }
        else
        {
            Context.Settings.SetInt(AudioSettings.Music, 0);
            if (menuMusic != null)
                menuMusic.Stop();
            else
                gms?.MatchMusic?.Stop();
        }
    }

    public void EffettiON_OFF()
    {
        // The click comes first, under the old setting: switching effects off is still heard.
        Click();
        Context.Settings.SetInt(AudioSettings.Sfx, toggleSfx is { IsOn: true } ? 1 : 0);
    }

    public void AnimTurnsON_OFF()
    {
        Click();
        var on = toggleTurns is { IsOn: true };
        Context.Settings.SetInt(AudioSettings.Turns, on ? 1 : 0);
        if (GameManagerScript.Live(Context) is { } gms)
            gms.InibitoreAnimTurno = !on;
    }

    /// <summary>The clear-scores control: asks first ("Cancel" is the default).</summary>
    public void ClearAllScores()
    {
        Click();
        confirmClear?.SetActive(true);
        Context.Ui.SetFocus(confirmCancel);
    }

    /// <summary>The confirmation's delete: every stored match goes, in one transaction.</summary>
    public void ConfirmClearAllScores()
    {
        Click();
        confirmClear?.SetActive(false);
        if (Database?.ClearAllScores() == true)
        {
            notice?.Show(Texts.Get(Context, ScoresClearedNotice));
            ScoresCleared?.Invoke();
        }
        else
        {
            notice?.Show(Texts.Get(Context, ScoresNotClearedNotice), problem: true);
        }
    }

    // Keys of the notices' texts.
    public const string ScoresClearedNotice = "notice.scoresCleared";
    public const string ScoresNotClearedNotice = "notice.scoresNotCleared";
    public const string LinkFailedNotice = "notice.linkFailed";

    public void CancelClearScores()
    {
        Click();
        confirmClear?.SetActive(false);
    }

    /// <summary>Restart: a match still in play is only thrown away after "Abandon this match?".</summary>
    public void RestartGame() => Abandon(SceneNames.Game);

    /// <summary>Quit to the start screen, asking first as restart does.</summary>
    public void CloseGame() => Abandon(SceneNames.Start);

    private void Abandon(string level)
    {
        Click();
        var match = GameManagerScript.Live(Context);
        if (match == null)
            return;
        if (match.MatchOver || confirmAbandon == null)
        {
            LoadLevel(level);
            return;
        }

        _abandonTo = level;
        confirmAbandon.SetActive(true);
        Context.Ui.SetFocus(abandonCancel);
    }

    public void ConfirmAbandon()
    {
        Click();
        var level = _abandonTo;
        _abandonTo = null;
        confirmAbandon?.SetActive(false);
        if (level != null && GameManagerScript.Live(Context) != null)
            LoadLevel(level);
    }

    public void CancelAbandon()
    {
        Click();
        _abandonTo = null;
        confirmAbandon?.SetActive(false);
    }

    /// <summary>The overlay's scene load: closes it, removes any match controller (also one kept for the results), and for a fresh start the settings.</summary>
    public void LoadLevel(string level)
    {
        HideMenu();
        SceneFlow.DestroyMatchController(Context);
        Context.Scenes.LoadScene(level);
        if (level is SceneNames.Splash or SceneNames.Start)
            Context.Scenes.Destroy(Context.Scenes.Find(PlayerNumberScript.ObjectName));
    }

    /// <summary>Opens an absolute http or https address in the browser; anything else is refused.</summary>
    public void OpenWebLink(string url)
    {
        Click();
        if (!WebLink.IsAllowed(url))
        {
            Context.Log.Warn($"The web link \"{url}\" is not an http or https address; it was not opened.");
            notice?.Show(Texts.Get(Context, LinkFailedNotice), problem: true);
            return;
        }

        if (!Context.WebLinks.Open(url))
            notice?.Show(Texts.Get(Context, LinkFailedNotice), problem: true);
    }

    /// <summary>
    /// A stored match can be watched from anywhere but the match scene: leaving a match for the
    /// replay would throw it away, and one just ended is stored only once its results load.
    /// </summary>
    public bool CanWatch => Context.Scenes.ActiveScene?.Name != SceneNames.Game;

    /// <summary>
    /// Watches a stored match again: the overlay closes and the replay loads, told to come back to
    /// the scene it was opened over, with what that scene was handed.
    /// </summary>
    public void Watch(MatchStory story)
    {
        if (!CanWatch)
            return;
        Click();
        var scene = Context.Scenes.ActiveScene;
        var request = new ReplayRequest(story, scene?.Name ?? SceneNames.Start, scene?.Handoff);
        HideMenu();
        SceneFlow.DestroyMatchController(Context);
        Context.Scenes.LoadScene(ReplayRequest.Scene, request);
    }

    public void ShowHistory()
    {
        Click();
        HistoryPanel?.SetActive(true);
    }

    public void HideHistory()
    {
        Click();
        HistoryPanel?.SetActive(false);
    }

    public void ShowHowToPlay()
    {
        Click();
        howToPlay?.Open();
    }

    public void HideHowToPlay()
    {
        Click();
        if (_howToOnly)
        {
            HideMenu();
            return;
        }

        howToPlay?.Object.SetActive(false);
    }

    private void Click() => refCheckPlayAudio?.SuonoPressione();
}
