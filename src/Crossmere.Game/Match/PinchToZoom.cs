using System.Numerics;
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

    /// <summary>Half the visible height that shows one mini-grid (in portrait about 3.66 units across).</summary>
    public float ZoomedInSize => BoardFrame.CloseSize(_layout, _view);

    /// <summary>Half the visible height that shows the whole board (in portrait 9.6 units across).</summary>
    public float ZoomedOutSize => BoardFrame.OverviewSize(_layout, _view);

    // The view the sizes are for; a new layout or width reframes the camera.
    private ScreenLayout _layout;
    private Vector2 _view;

    protected override void Awake()
    {
        cam = Object.GetComponent<Camera>();
        zoomButton = Context.Scenes.Find(ButtonPath)?.GetComponent<UiImage>();
        Follow(true);
    }

    protected override void Update() => Follow(false);

    /// <summary>
    /// Keeps the camera framed for the view. A new layout opens on its own view: the mini-grid
    /// in play in portrait, the whole board in landscape, where it fits at full height; a new
    /// width keeps the zoom and only refits it.
    /// </summary>
    private void Follow(bool first)
    {
        var view = Context.View;
        if (!first && view.Layout == _layout && view.Size == _view)
            return;
        var switched = first || view.Layout != _layout;
        _layout = view.Layout;
        _view = view.Size;
        currentAspect = _view.X / _view.Y;
        if (cam == null)
            return;
        Context.Tweens.Kill(cam);
        if (switched)
            ShowZoom(_layout == ScreenLayout.Portrait);
        cam.OrthographicSize = isZoomed ? ZoomedInSize : ZoomedOutSize;
    }

    private void ShowZoom(bool zoomed)
    {
        isZoomed = zoomed;
        if (zoomButton != null)
            zoomButton.Sprite = zoomed ? zoomOff : zoomOn;
        if (Session?.Controller is { } gms)
            gms.FontSizeScoreAnimation = zoomed ? 5 : 10;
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
