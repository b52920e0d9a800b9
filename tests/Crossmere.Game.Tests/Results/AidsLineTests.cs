/*
 * Plays a three-seat match to its results screen and reads the line of used aids. Hints and undos
 * are counted straight into the session log, so no real hint or undo has to be played.
 */
using Crossmere.Engine.UI;
using Crossmere.Game.Match;
using Crossmere.Game.Scenes;
using Crossmere.Game.Setup;

namespace Crossmere.Game.Tests.Results;

/// <summary>The results screen's line under the ranking: the undos and hints each person used.</summary>
public class AidsLineTests
{
    [Theory]
    [InlineData(new int[0], new int[0], "")]
    [InlineData(new int[0], new[] { 0 }, "Ada: 1 undo")]
    [InlineData(new[] { 0, 2, 2 }, new[] { 0, 0 }, "Ada: 2 undos, 1 hint \u00B7 Cy: 2 hints")]
    public void Names_each_person_who_used_any_and_shows_nothing_when_none_did(int[] hintsBy, int[] undosBy, string expected)
    {
        using var results = new ResultsFixture();
        MatchLaunch.CreateSettings(results.Host.Context, 2, [("Ada", SymbolNames.Circle), ("Bo", SymbolNames.Cross), ("Cy", SymbolNames.Triangle)], false);
        results.Host.Load(SceneNames.Game);
        results.Host.Step();
        var log = GameManagerScript.Live(results.Host.Context)!.Session!.Log;
        // An entry is one use by that seat: hints 0, 2, 2 give Ada one and Cy two, and Bo, in
        // neither list, is left out.
        foreach (var seat in hintsBy)
            log.CountHint(seat);
        foreach (var seat in undosBy)
            log.TakeBack(0, seat);
        results.EndMatch([3, 2, 1]);

        var line = results.Host.Scenes.Find(Crossmere.Game.Results.ScoreManagerScript.CanvasName)!.FindChild(EndGameScene.AidsName)!;
        Assert.Equal(expected, line.GetComponent<TextLabel>()!.Text);
        // With nothing to tell, the line's object is switched off as well as empty.
        Assert.Equal(expected.Length > 0, line.ActiveSelf);
    }
}
