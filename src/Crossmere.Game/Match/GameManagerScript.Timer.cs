using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Tweening;
using Crossmere.Engine.UI;

namespace Crossmere.Game.Match;

// The time-attack countdown: five seconds a turn, yellow at once, red with a punch from three,
// and the turn passes when it runs out.
public sealed partial class GameManagerScript
{
    public const float TurnSeconds = 5f;

    public float timeGame;
    public bool toYellowWarning;
    public bool toRedWarning;

    /// <summary>The countdown is stopped while this is true.</summary>
    public bool TimerPause;

    /// <summary>The label of the seconds left; its parent is the timer box.</summary>
    public TextLabel? TimerText;

    /// <summary>The timer box's background, whose colour shows the warnings.</summary>
    public UiImage? TimerBackground;

    /// <summary>The value the label shows now, so it is only rewritten when it changes.</summary>
    private int _shownSeconds = int.MinValue;

    private bool TimeAttack => PlayerNumber is { TimeAttackActive: true };

    private SceneObject? TimerBox => TimerText?.Object.Parent;

    private void CreateTimer()
    {
        toYellowWarning = false;
        toRedWarning = false;
        timeGame = TurnSeconds;
        TimerPause = true;
        ShowTime();
    }

    /// <summary>One frame of the countdown; runs after the tap handler.</summary>
    private void StepTimer()
    {
        // Held while the overlay is open, and over for good once the match has ended.
        if (!TimeAttack || TimerPause || OverlayOpen || MatchOver)
            return;
        timeGame -= Context.Time.DeltaTime;
        ShowTime();
        if (!toYellowWarning && timeGame <= 5)
        {
            toYellowWarning = true;
            if (TimerBackground != null)
                TimerBackground.TweenColor(Color.Yellow, 2f);
            return;
        }

        if (!toRedWarning && timeGame <= 3)
        {
            toRedWarning = true;
            if (TimerBackground != null)
                TimerBackground.TweenColor(Color.Red, 2f);
            if (TimerBox != null)
                TimerBox.PunchScale(new Vector3(0.3f, 0.3f, 0.3f), 0.5f, 10, 0.02f);
        }
        else if (timeGame <= 0)
        {
            TimerPause = true;
            TurnExpired?.Invoke(turn);
            NextTurn(-1, InibitoreAnimTurno, true, true);
        }
    }

    /// <summary>A fresh five-second countdown (time attack only).</summary>
    public void ResetTimer()
    {
        if (!TimeAttack)
            return;
        TimerPause = false;
        timeGame = TurnSeconds;
        TimerBox?.KillTweens();
        if (TimerBackground != null)
        {
            TimerBackground.KillTweens();
            TimerBackground.Color = Color.White;
        }

        ShowTime();
        toYellowWarning = false;
        toRedWarning = false;
    }

    private void ShowTime()
    {
        var shown = CountdownText.Shown(timeGame);
        if (shown == _shownSeconds || TimerText == null)
            return;
        _shownSeconds = shown;
        TimerText.Text = CountdownText.Format(timeGame);
    }
}
