using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;

namespace Crossmere.Game.Match;

/// <summary>
/// Each score panel's name: the name of the player whose symbol the panel shows. It follows the
/// symbol rather than the turn, so a name changes with its panel's bounce, not before it. The
/// "to play" tag over the first panel goes once the match is over: nobody is on turn then (a
/// replay stands at its end for as long as it is watched).
/// </summary>
public sealed class ScorePanelNames : Component
{
    public GameManagerScript? Match;
    public TextLabel[] Labels = [];
    public TextLabel? TurnTag;

    protected override void LateUpdate()
    {
        var m = Match;
        if (m == null)
            return;
        if (TurnTag != null)
            TurnTag.Enabled = !m.MatchOver;
        for (var slot = 0; slot < Labels.Length && slot < m.symbol.Length; slot++)
        {
            var shown = m.symbol[slot].Sprite;
            for (var p = 0; p < m.playerSprites.Length && p < m.playerNames.Length; p++)
            {
                if (!ReferenceEquals(m.playerSprites[p], shown))
                    continue;
                var name = m.playerNames[p] ?? "";
                if (!ReferenceEquals(Labels[slot].Text, name))
                    Labels[slot].Text = name;
                break;
            }
        }
    }
}
