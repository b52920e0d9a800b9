using Crossmere.Engine.Audio;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Match;

// The match's side of the options overlay: opening it holds the countdown, closing it gives back
// only what opening took. Also the live-controller test the menus use and the colour codec.
public sealed partial class GameManagerScript
{
    /// <summary>The overlay is open over this match: the countdown does not run.</summary>
    public bool OverlayOpen { get; private set; }

    private bool _overlayPausedCountdown;

    /// <summary>The match controller of this context if it is alive, else null (a destroyed one is never "a controller").</summary>
    public static GameManagerScript? Live(GameContext context) =>
        context.Scenes.FindObjectOfType<GameManagerScript>() is { IsAlive: true } gms && gms.Object.IsAlive ? gms : null;

    /// <summary>The match's options button: holds the countdown and opens the overlay (adding it first if this run has none yet).</summary>
    public void ShowMenu()
    {
        if (OverlayOpen)
            return;
        _overlayPausedCountdown = !TimerPause && !MatchOver;
        TimerPause = true;
        OverlayOpen = true;
        // Started straight in the match, the run has no overlay yet: it is added, as the start screen adds it.
        Session?.OpenOptions?.Invoke(cameraOptions, OverlayClosed);
    }

    /// <summary>Called by the overlay as it closes: the countdown runs again only if the overlay stopped it, and never after the end.</summary>
    public void OverlayClosed()
    {
        if (!OverlayOpen)
            return;
        OverlayOpen = false;
        if (_overlayPausedCountdown && !MatchOver)
            TimerPause = false;
        _overlayPausedCountdown = false;
    }

    /// <summary>The match music: the first audio source of the controller's object.</summary>
    public AudioSource? MatchMusic => Object.GetComponent<AudioSource>();

    protected override void OnDestroy()
    {
        if (ReferenceEquals(sharedInstance, this))
            sharedInstance = null;
    }

    public static Color hexToColor(string hex) => ColorHex.HexToColor(hex);

    public static string colorToHex(Color color) => ColorHex.ColorToHex(color);
}
