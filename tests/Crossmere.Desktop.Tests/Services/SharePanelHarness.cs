using System.Numerics;
using Crossmere.Desktop.Services.Share;
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Input;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Services;
using Crossmere.Engine.UI;

namespace Crossmere.Desktop.Tests.Services;

/// <summary>
/// A headless game with the desktop panels attached, over a scene whose whole screen is a
/// button, and a watcher of what reaches the game: taps and the back key.
/// </summary>
internal sealed class SharePanelHarness
{
    /// <param name="window">the window's size; a wide one lays the game and the panels out wide</param>
    public SharePanelHarness(Vector2? window = null)
    {
        Host = new HeadlessHost();
        Host.Context.View.WindowSize = window ?? ScreenLayouts.PortraitSize;
        Host.Register("Below", scene =>
        {
            scene.HasLandscapeLayout = true;
            var root = scene.CreateObject("Canvas");
            root.AddComponent<Canvas>();
            root.AddComponent<LayoutSet>();
            var full = root.AddChild("Whole Screen");
            full.AddComponent<RectTransform>().Stretch();
            full.AddComponent<UiImage>();
            full.AddComponent<Button>().OnClick.AddListener(() => GameClicks++);
            Watcher = root.AddComponent<InputWatcher>();
        });
        Host.Load("Below");
        Panels = new PanelHost(Log);
        Panels.Attach(Host.Context, Host.Loop);
    }

    public HeadlessHost Host { get; }
    public PanelHost Panels { get; }
    public RecordingLog Log { get; } = new();
    public InputWatcher Watcher { get; private set; } = null!;
    public int GameClicks { get; private set; }

    /// <summary>The panel controls on screen now.</summary>
    public List<Button> Buttons => Panels.Root!.GetComponentsInChildren<Button>();

    public Button Find(string name) => Assert.Single(Buttons, b => b.Object.Name == name);

    public bool Has(string name) => Buttons.Exists(b => b.Object.Name == name);

    public List<string> Texts => Panels.Root!.GetComponentsInChildren<TextLabel>().ConvertAll(l => l.Text);

    /// <summary>Presses and releases at the control's centre on screen.</summary>
    public void Press(string name) => Host.Tap(ScreenPoint(Find(name).Object.GetComponent<RectTransform>()!));

    /// <summary>A tap somewhere in the middle of the window.</summary>
    public void TapScreen() => Host.Tap(new Vector2(540, 300));

    public Vector2 ScreenPoint(RectTransform rect) =>
        rect.Object.GetComponentInParent<Canvas>()!.GetMapping(Host.Context.View.Size).ToTarget(rect.CanvasCenter);
}

internal sealed class InputWatcher : Component
{
    public int BackKeys { get; private set; }
    public int TouchesBegun { get; private set; }

    protected override void Update()
    {
        var input = Context.Input;
        if (input.BackKeyDown)
            BackKeys++;
        if (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began)
            TouchesBegun++;
    }
}

internal sealed class FakeClipboard : IClipboard
{
    public bool Works { get; set; } = true;
    public List<string> Texts { get; } = [];

    public bool TrySetText(string text)
    {
        if (!Works)
            return false;
        Texts.Add(text);
        return true;
    }
}

internal sealed class FakeLinks : IWebLinkOpener
{
    public bool Works { get; set; } = true;
    public List<string> Opened { get; } = [];

    public bool Open(string url)
    {
        if (!Works)
            return false;
        Opened.Add(url);
        return true;
    }
}

internal sealed class FakePaths : ILocalPathOpener
{
    public bool Works { get; set; } = true;
    public List<string> Opened { get; } = [];

    public bool OpenPath(string path)
    {
        if (!Works)
            return false;
        Opened.Add(path);
        return true;
    }
}

/// <summary>Any existing file reads as a small picture; tests need no real decoder.</summary>
internal sealed class FakePictures : IPictureDecoder
{
    public List<string> Loaded { get; } = [];

    public PixelImage? TryLoad(string path)
    {
        Loaded.Add(path);
        return File.Exists(path) ? new PixelImage(40, 64) : null;
    }
}
