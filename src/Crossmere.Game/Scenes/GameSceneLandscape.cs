using System.Numerics;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Art;
using Crossmere.Game.Languages;
using Crossmere.Game.Match;
using static Crossmere.Game.Scenes.GameSceneUi;

namespace Crossmere.Game.Scenes;

/// <summary>
/// The match screen's names beside the symbols and scores, and its landscape layout: the board at
/// full height on the left, a side panel at the right with the clock, every player (the one on
/// turn first, larger, marked), the computer's "Thinking" and the buttons; the dice and the turn
/// banner come over the side panel, never over the board.
/// </summary>
internal static class GameSceneLandscape
{
    public const string NameLabelName = "Name";
    public const string TurnTagName = "Turn Tag";

    /// <summary>The narrowest landscape the side panel and a board at 85% of the height fit in: a 5:4 window.</summary>
    public const float MinWidth = 1280f;

    // The side panel's middle, from the right edge of the view.
    private const float Side = -BoardFrame.SidePanelWidth / 2f;
    private static readonly Vector2 Right = new(1, 0.5f);
    private static readonly Vector2 BottomRightCorner = new(1, 0);

    public static void Build(Scene scene, GameManagerScript gms, SceneObject canvas, SceneObject thinking)
    {
        var labels = new TextLabel[gms.playerScores.Length];
        for (var i = 0; i < labels.Length; i++)
            labels[i] = NameLabel(gms.playerScores[i], i == 0);
        var tag = Rect(gms.playerScores[0], TurnTagName, Centre, new Vector2(82, 150), new Vector2(330, 40));
        var turnTag = Label(tag, "", 26, Palette.Gold, TextAlignH.Left).Says("match.toPlay");
        canvas.FindChild("ScoreCanvas")!.AddComponent(new ScorePanelNames { Match = gms, Labels = labels, TurnTag = turnTag });

        scene.HasLandscapeLayout = true;
        scene.LandscapeMinWidth = MinWidth;
        var layouts = canvas.AddComponent<LayoutSet>();
        layouts.Landscape(canvas.FindChild("Timer")!, TopRight, new Vector2(Side, -105), scale: 0.85f);

        // The row of a panel (its tile and score card) spans -75 to 240 of its own units: x = -282 centres it.
        float[] rows = [-355, -625, -830];
        float[] scales = [1f, 0.85f, 0.85f];
        for (var i = 0; i < gms.playerScores.Length; i++)
        {
            var panel = gms.playerScores[i];
            layouts.Landscape(panel, TopRight, new Vector2(-282, rows[i]), scale: scales[i]);
            layouts.Landscape(labels[i].Object, Centre, new Vector2(82, 108), new Vector2(330, 52));
        }

        layouts.Landscape(thinking, Centre, new Vector2(82, -118));
        // The four buttons share the side panel's foot: undo and hint, then the options and the zoom.
        // Scaled rather than resized, so each icon keeps its share of its button.
        layouts.Landscape(canvas.FindChild(GameScene.UndoButtonName)!, BottomRightCorner, new Vector2(-346, 80), scale: 92f / 140f);
        layouts.Landscape(canvas.FindChild(GameScene.HintButtonName)!, BottomRightCorner, new Vector2(-248, 80), scale: 92f / 140f);
        layouts.Landscape(canvas.FindChild("ButtonOptions")!, BottomRightCorner, new Vector2(-150, 80), scale: 92f / 160f);
        layouts.Landscape(canvas.FindChild("ButtonZoom")!, BottomRightCorner, new Vector2(-52, 80), scale: 92f / 160f);

        var dice = gms.DiceCanvas!;
        layouts.Landscape(dice, Right, new Vector2(Side, 0), new Vector2(BoardFrame.SidePanelWidth, 1080))
            .Landscape(dice.FindChild("Title")!, Centre, new Vector2(0, 300), scale: 0.38f)
            .Landscape(dice.FindChild("Glow")!, Centre, new Vector2(0, -20), scale: 0.44f)
            .Landscape(dice.FindChild("Dice Model")!, Centre, new Vector2(0, -20), scale: 0.62f);
        var banner = gms.TurnCanvas!;
        layouts.Landscape(banner, Right, new Vector2(Side, 0), new Vector2(BoardFrame.SidePanelWidth, 1080))
            .Landscape(banner.FindChild("Stripe")!, Centre, new Vector2(0, -110), scale: 0.35f);
        layouts.OnApply(layout => tag.SetActive(layout == ScreenLayout.Landscape));
    }

    // Slot 0's name stands right of its score card, over "Thinking"; the smaller slots' under their row.
    private static TextLabel NameLabel(SceneObject panel, bool first)
    {
        var rect = first
            ? Rect(panel, NameLabelName, Centre, new Vector2(347, 38), new Vector2(250, 60))
            : Rect(panel, NameLabelName, Centre, new Vector2(45, -104), new Vector2(250, 46));
        var label = Label(rect, "", first ? 40 : 34, Palette.Text, TextAlignH.Left);
        // A long name keeps its size and is cut, so every name reads at the same height.
        label.BestFit = false;
        return label;
    }
}
