using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Tweening;
using Crossmere.Engine.UI;

namespace Crossmere.Game.Scoring;

/// <summary>
/// The "+N" that flies from a scored line to the scorer's panel and bumps it on arrival. The match
/// keeps a few and launches them again: on arrival a popup hides until the next line needs it.
/// </summary>
public sealed class ScoreAnimScript : Component
{
    public float ScoreToShow;
    public Vector3 PositionToGo;
    public SceneObject? SymbolBackground;
    public SceneObject? ScoreTextParent;

    /// <summary>Run as the score lands on its panel: the match shows the new total.</summary>
    public Action? ScoreLanded;

    // Made with the popup, so neither a launch nor an arrival makes a delegate.
    private readonly Action _arrived;
    private readonly Action _refreshPanels;

    public ScoreAnimScript()
    {
        _arrived = BumpPunteggio;
        _refreshPanels = RefreshPanels;
    }

    // The flight starts in the frame after the line, as a fresh popup's would: its first frame
    // shows it at the line's end.
    private bool _waitingToFly;
    private long _shownInFrame;

    /// <summary>Shows the amount at <paramref name="fontSize"/>; from the next frame the popup flies from where it stands.</summary>
    public void Launch(float fontSize)
    {
        var label = Object.GetComponentInChildren<TextLabel>();
        if (label != null)
        {
            label.Text = ScoreTexts.Plus(ScoreToShow);
            label.FontSize = fontSize;
            // The bubble grows with the text: twice as large over the zoomed-out board.
            var bubble = Object.GetComponentInChildren<SpriteRenderer>();
            if (bubble != null)
            {
                var k = label.FontSize / 5f;
                bubble.Object.LocalScale = new Vector3(k, k, 1);
            }
        }

        _waitingToFly = true;
        _shownInFrame = Context.Time.FrameCount;
    }

    protected override void Update()
    {
        if (!_waitingToFly || Context.Time.FrameCount <= _shownInFrame)
            return;
        _waitingToFly = false;
        Object.TweenPosition(PositionToGo, 1f).SetEase(Ease.Linear).OnComplete(_arrived);
    }

    /// <summary>The arrival: shake the panel's symbol and score, refresh the panels, and hide until launched again.</summary>
    public void BumpPunteggio()
    {
        if (SymbolBackground != null)
        {
            SymbolBackground.CompleteTweens();
            SymbolBackground.ShakeScale(1f, 0.4f, 4, 90, fadeOut: true).SetEase(Ease.Linear);
        }

        if (ScoreTextParent != null)
        {
            ScoreTextParent.CompleteTweens();
            ScoreTextParent.ShakeScale(1f, 0.4f, 4, 90, fadeOut: true).SetEase(Ease.Linear)
                .OnComplete(_refreshPanels);
        }
        else
        {
            ScoreLanded?.Invoke();
        }

        Object.SetActive(false);
    }

    private void RefreshPanels() => ScoreLanded?.Invoke();
}
