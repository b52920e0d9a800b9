using System.Globalization;
using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Tweening;
using Crossmere.Engine.UI;
using Crossmere.Game.Match;

namespace Crossmere.Game.Scoring;

/// <summary>The "+N" that flies from a scored line to the scorer's panel and bumps it on arrival.</summary>
public sealed class ScoreAnimScript : Component
{
    public float ScoreToShow;
    public Vector3 PositionToGo;
    public SceneObject? SymbolBackground;
    public SceneObject? ScoreTextParent;

    protected override void Start()
    {
        var label = Object.GetComponentInChildren<TextLabel>();
        if (label != null)
        {
            label.Text = "+" + ScoreToShow.ToString(CultureInfo.InvariantCulture);
            label.FontSize = GameManagerScript.sharedInstance?.FontSizeScoreAnimation ?? 5;
            // The bubble grows with the text: twice as large over the zoomed-out board.
            var bubble = Object.GetComponentInChildren<SpriteRenderer>();
            if (bubble != null)
            {
                var k = label.FontSize / 5f;
                bubble.Object.LocalScale = new Vector3(k, k, 1);
            }
        }

        Object.TweenPosition(PositionToGo, 1f).SetEase(Ease.Linear).OnComplete(BumpPunteggio);
    }

    /// <summary>The arrival: shake the panel's symbol and score, refresh the panels, and go.</summary>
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
                .OnComplete(RefreshPanels);
        }
        else
        {
            GameManagerScript.sharedInstance?.UpdateScoreGUI();
        }

        Context.Scenes.Destroy(Object);
    }

    private static readonly Action RefreshPanels = static () => GameManagerScript.sharedInstance?.UpdateScoreGUI();
}
