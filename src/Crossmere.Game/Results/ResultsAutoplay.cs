using System.Numerics;
using Crossmere.Engine.Input;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;

namespace Crossmere.Game.Results;

/// <summary>
/// The autoplay bot's part on the results screen: it lets the screen be seen for a moment, then
/// presses play again as a person would, with a touch at the button through the input; after the
/// last match it asks to quit instead.
/// </summary>
public sealed class ResultsAutoplay : Component
{
    /// <summary>Game seconds the results stay on screen.</summary>
    public float Pause = 2f;

    private ScoreManagerScript? _screen;
    private float _waited;
    private Vector2? _lifting;
    private Action? _quit;

    /// <summary>The next results screen ends the run instead of playing again.</summary>
    public void QuitAfterNextResults(Action quit) => _quit = quit;

    protected override void Update()
    {
        if (_lifting is { } point)
        {
            _lifting = null;
            Context.Input.InjectNextFrame(new Touch(0, point, TouchPhase.Ended));
            return;
        }

        var screen = Context.Scenes.FindObjectOfType<ScoreManagerScript>();
        if (screen == null)
        {
            _screen = null;
            return;
        }

        if (!ReferenceEquals(screen, _screen))
        {
            _screen = screen;
            _waited = 0;
        }

        _waited += Context.Time.DeltaTime;
        if (_waited < Pause)
            return;
        _waited = float.NegativeInfinity; // once for each results screen
        if (_quit is { } quit)
        {
            _quit = null;
            quit();
            return;
        }

        var button = screen.playAgainButton?.Object;
        if (button?.GetComponent<RectTransform>() is not { } rect || button.GetComponentInParent<Canvas>() is not { } canvas)
        {
            Context.Log.Warn("The autoplay bot found no play-again button on the results screen.");
            return;
        }

        var at = canvas.GetMapping(Context.Ui.ScreenSize).ToTarget(rect.CanvasCenter);
        Context.Input.InjectNextFrame(new Touch(0, at, TouchPhase.Began));
        _lifting = at;
    }
}
