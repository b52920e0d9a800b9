using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Results;
using static Crossmere.Game.Scenes.GameSceneUi;

namespace Crossmere.Game.Scenes;

/// <summary>
/// The results screen in a wide window: the match picture on the left, the trophy, the headline,
/// the ranking and the buttons beside it.
/// </summary>
internal static class EndGameLandscape
{
    public const string PictureName = "Match Picture";

    public sealed record Parts(SceneObject Trophy, SceneObject Title, SceneObject Headline, SceneObject[] Rows, SceneObject EmptySlot,
        SceneObject Aids, SceneObject Notice, SceneObject PlayAgain, SceneObject Share, SceneObject Menu);

    // The rows leave a line's room above the buttons for the undos and hints used.
    private const float Column = 380f, RowTop = 70f, RowStep = 150f, RowScale = 0.66f, Buttons = -405f;

    public static void Build(Scene scene, SceneObject canvas, Parts parts, string picturePath)
    {
        // The stored picture's 400 x 640, shown larger, on a card.
        var frame = Rect(canvas, PictureName, Centre, new Vector2(-480, 40), new Vector2(560, 884));
        Image(frame, EndGameUi.PanelCard(), Color.White).PreserveAspect = false;
        var picture = Image(Rect(frame, "Picture", Centre, Vector2.Zero, new Vector2(540, 864)), null, Color.White);
        frame.AddComponent(new MatchPictureView { PicturePath = picturePath, Image = picture });

        scene.HasLandscapeLayout = true;
        var layouts = canvas.AddComponent<LayoutSet>()
            .Landscape(parts.Trophy, Centre, new Vector2(Column, 420), new Vector2(200, 200))
            .Landscape(parts.Title, Centre, new Vector2(Column, 285), scale: 0.85f)
            .Landscape(parts.Headline, Centre, new Vector2(Column, 195), scale: 0.85f)
            .Landscape(parts.EmptySlot, Centre, new Vector2(Column + 20 * RowScale, RowTop - 2 * RowStep), scale: RowScale)
            .Landscape(parts.Aids, Centre, new Vector2(Column, -310), new Vector2(1400, 36), 0.75f)
            .Landscape(parts.Notice, Centre, new Vector2(-480, -460), new Vector2(700, 110), 0.8f)
            .Landscape(parts.PlayAgain, Centre, new Vector2(Column, Buttons), scale: 0.7f)
            .Landscape(parts.Menu, Centre, new Vector2(Column - 300, Buttons), scale: 0.8f)
            .Landscape(parts.Share, Centre, new Vector2(Column + 300, Buttons), scale: 0.8f);
        for (var i = 0; i < parts.Rows.Length; i++)
            layouts.Landscape(parts.Rows[i], Centre, new Vector2(Column, RowTop - i * RowStep), scale: RowScale);
        layouts.OnApply(layout => frame.SetActive(layout == ScreenLayout.Landscape));
    }
}
