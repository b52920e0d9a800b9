using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Timing;
using Crossmere.Engine.Tweening;
using Crossmere.Engine.UI;

namespace Crossmere.Game.Match;

/// <summary>The zoom button: one mini-grid close up, or the whole board.</summary>
public sealed class PinchToZoom : Component
{
    /// <summary>The match this component takes part in, handed over by the scene builder.</summary>
    public MatchSession? Session;

    public const string ButtonPath = "[UI]/Canvas Generico/ButtonZoom/Image";
    public const float AutoResetDelay = 1.4f;

    public float durata = 0.5f;
    public bool isZoomed = true;
    public UiImage? zoomButton;
    public Sprite? zoomOff;
    public Sprite? zoomOn;
    public Camera? cam;
    public float currentAspect;

    /// <summary>Half the visible height that shows one mini-grid (about 3.66 units across).</summary>
    public float ZoomedInSize => 1920f / currentAspect / 1050f;

    /// <summary>Half the visible height that shows the whole board (9.6 units across).</summary>
    public float ZoomedOutSize => 1920f / currentAspect / 400f;

    protected override void Awake()
    {
        cam = Object.GetComponent<Camera>();
        currentAspect = (float)Context.Screen.Width / Context.Screen.Height;
        zoomButton = Context.Scenes.Find(ButtonPath)?.GetComponent<UiImage>();
    }

    /// <summary>The button's action.</summary>
    public void ToggleZoomUI() => Toggle(false);

    /// <summary>The same toggle for code: a zoom-out made this way returns by itself.</summary>
    public void ToggleZoomProgrammatic() => Toggle(true);

    private void Toggle(bool comesBack)
    {
        var gms = Session?.Controller;
        if (cam == null)
            return;
        if (isZoomed)
        {
            if (gms != null)
                gms.FontSizeScoreAnimation = 10;
            if (zoomButton != null)
                zoomButton.Sprite = zoomOn;
            var tween = cam.TweenOrthographicSize(ZoomedOutSize, durata).SetEase(Ease.Linear);
            if (comesBack)
                tween.OnComplete(() => StartSequence(AutoReset()));
        }
        else
        {
            if (gms != null)
                gms.FontSizeScoreAnimation = 5;
            if (zoomButton != null)
                zoomButton.Sprite = zoomOff;
            cam.TweenOrthographicSize(ZoomedInSize, durata).SetEase(Ease.Linear);
        }

        isZoomed = !isZoomed;
    }

    /// <summary>Waits a moment on the overview, then zooms back in.</summary>
    public IEnumerator<Wait> AutoReset()
    {
        yield return Wait.Seconds(AutoResetDelay);
        ToggleZoomProgrammatic();
    }
}
