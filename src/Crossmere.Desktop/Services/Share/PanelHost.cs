using System.Numerics;
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Input;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Services;
using Crossmere.Engine.UI;

namespace Crossmere.Desktop.Services.Share;

/// <summary>A panel drawn over the game: advanced once per frame on real time while it is open.</summary>
internal interface IOverlayPanel
{
    /// <param name="realSeconds">real seconds since the previous frame (not slowed by the time scale)</param>
    /// <param name="input">this frame's input, which the game below does not see</param>
    void Tick(float realSeconds, InputState input);
}

/// <summary>
/// The layer the desktop services draw their panels on: one canvas above every other, kept
/// through scene loads, and the input gate that keeps taps and the back key away from the game
/// while a panel is open. Created before the engine (the services are handed to it) and attached
/// once the frame loop exists.
/// </summary>
public sealed class PanelHost
{
    /// <summary>Above any canvas a scene sets up.</summary>
    public const int CanvasSortOrder = 1_000_000;

    public const string RootName = "Desktop Panels";

    private readonly List<(SceneObject Object, IOverlayPanel Panel)> _open = [];
    private readonly List<Action> _posted = [];
    private readonly List<Action> _running = [];
    private readonly UiEventSystem _ui = new();
    private readonly List<Scene> _uiScenes = new(1);
    private PanelInputGate? _gate;
    private FrameLoop? _loop;

    public PanelHost(ILog log) => Log = log;

    internal ILog Log { get; }

    internal PanelArt Art { get; } = new();

    public GameContext? Context { get; private set; }

    /// <summary>The text of <paramref name="key"/> in the game's language (English before the panels are attached).</summary>
    internal string Say(string key, params object?[] args)
    {
        var language = Context is { } context ? Game.Languages.GameLanguage.Of(context).Current : Game.Languages.Language.English;
        return args.Length == 0 ? Game.Languages.Texts.In(language, key) : Game.Languages.Texts.In(language, key, args);
    }

    public bool IsAttached => Context != null;

    /// <summary>The object every panel is drawn under; null until attached.</summary>
    public SceneObject? Root { get; private set; }

    /// <summary>True while a panel is open or a result waits for the next frame: the window must keep drawing frames.</summary>
    public bool IsAnimating => _open.Count > 0 || _posted.Count > 0 || _notice is { ActiveSelf: true };

    /// <summary>Real seconds a notice stays on screen.</summary>
    public const double NoticeSeconds = 2.5;

    private SceneObject? _notice;
    private TextLabel? _noticeText;
    private double _noticeUntil;

    /// <summary>The notice's text while one shows, else null.</summary>
    internal string? NoticeShown => _notice is { ActiveSelf: true } ? _noticeText?.Text : null;

    /// <summary>
    /// A short line near the bottom that says what a closed panel did (the text is on the
    /// clipboard); it takes no input and goes by itself.
    /// </summary>
    internal void Notify(string text)
    {
        var root = Root ?? throw new InvalidOperationException("The panels are not attached.");
        if (_notice == null)
        {
            _notice = root.AddChild("Notice");
            _notice.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0f), new Vector2(0, 170), new Vector2(900, 110));
            _notice.AddComponent(new UiImage { Sprite = Art.RoundedRect(900, 110, 40), Color = PanelLook.BackgroundTop, RaycastTarget = false });
            _noticeText = PanelWidgets.Label(_notice, "Text", text, Vector2.Zero, new Vector2(840, 70), 42f, PanelLook.TextLight);
        }

        _noticeText!.Text = text;
        _notice.SetActive(true);
        _noticeUntil = RealNow + NoticeSeconds;
    }

    /// <summary>Real seconds on the engine's clock (0 until attached).</summary>
    internal double RealNow => Context?.Clock.ElapsedSeconds ?? 0;

    /// <summary>
    /// Puts the panel layer into the running engine: a root object that survives scene loads, and
    /// the input gate in front of the loop's input source. Call between frames, once.
    /// </summary>
    public void Attach(GameContext context, FrameLoop loop)
    {
        if (Context != null)
            throw new InvalidOperationException("The panels are attached already.");
        Context = context;
        _loop = loop;
        _gate = new PanelInputGate(loop.InputSource);
        loop.InputSource = _gate;

        var root = new SceneObject(RootName);
        root.AddComponent(new Canvas { SortOrder = CanvasSortOrder });
        // The panels' canvas takes the design of the game's view, so a wide window gets wide panels.
        root.AddComponent<LayoutSet>();
        root.AddComponent(new PanelDriver(this));
        context.Scenes.KeepAcrossLoads(root);
        Root = root;
    }

    /// <summary>Adds a panel's object, stretched over the canvas, on top of any open panel.</summary>
    internal SceneObject Open(string name, IOverlayPanel panel)
    {
        var root = Root ?? throw new InvalidOperationException("The panels are not attached.");
        var obj = root.AddChild(name);
        obj.AddComponent<RectTransform>().Stretch();
        _open.Add((obj, panel));
        _gate!.Captured = true;
        // Whatever the pointer was doing before the panel opened belongs to the game below.
        _gate.TakeFresh();
        return obj;
    }

    internal void Close(SceneObject obj)
    {
        var i = _open.FindIndex(p => p.Object == obj);
        if (i < 0)
            return;
        _open.RemoveAt(i);
        obj.SetActive(false);
        Context?.Scenes.Destroy(obj);
        if (_open.Count == 0 && _gate != null)
            _gate.Captured = false;
    }

    /// <summary>Runs <paramref name="action"/> during the next frame, on the main thread.</summary>
    internal void Post(Action action) => _posted.Add(action);

    /// <summary>The once-a-frame step: posted results, then the top panel's input and animation.</summary>
    internal void Frame(SceneObject root)
    {
        // The host may have put a new input source in the loop since; keep the gate in front.
        if (_loop != null && _gate != null && !ReferenceEquals(_loop.InputSource, _gate))
        {
            _gate.Inner = _loop.InputSource;
            _loop.InputSource = _gate;
        }

        if (_posted.Count > 0)
        {
            _running.AddRange(_posted);
            _posted.Clear();
            try
            {
                foreach (var action in _running)
                    action();
            }
            finally
            {
                _running.Clear();
            }
        }

        if (_notice is { ActiveSelf: true } && RealNow >= _noticeUntil)
            _notice.SetActive(false);

        if (_open.Count == 0 || Context == null || _gate == null)
            return;
        var (_, top) = _open[^1];
        var input = _gate.PanelInput;
        if (_gate.TakeFresh())
        {
            _uiScenes.Clear();
            _uiScenes.Add(root.Scene!);
            _ui.ScreenSize = Context.Ui.ScreenSize;
            _ui.Process(input, _uiScenes, Context.Time.UnscaledDeltaTime);
        }
        else
        {
            input.BeginFrame();
        }

        // The panel may have closed itself from a click just now.
        if (_open.Count > 0 && ReferenceEquals(_open[^1].Panel, top))
            top.Tick(Context.Time.UnscaledDeltaTime, input);
    }

    private sealed class PanelDriver(PanelHost host) : Component
    {
        protected override void Update() => host.Frame(Object);
    }
}
