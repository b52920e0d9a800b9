using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;

namespace Crossmere.Game.Results;

/// <summary>
/// One ranking row of the results screen or the history: "Score Background" with the labels
/// "NomePlayer" and "Score Text", the rectangle "Rettangolo" and the symbol "Rettangolo/Player Image".
/// </summary>
public static class RankingRow
{
    public const string Background = "Score Background";
    public const string NameLabel = "NomePlayer";
    public const string ScoreLabel = "Score Text";
    public const string Rectangle = "Rettangolo";
    public const string PlayerImage = "Player Image";

    /// <summary>
    /// Shows the row with a player's name, score and place image. The winner's colour goes to
    /// the rectangle behind the symbol; everyone else's to the symbol itself.
    /// </summary>
    public static void Fill(SceneObject row, string name, string score, StatoImmagine place, Color tint, Sprite? image)
    {
        row.SetActive(true);
        var background = row.FindChild(Background);
        Label(background, NameLabel).Text = name;
        Label(background, ScoreLabel).Text = score;
        var rectangle = row.FindChild(Rectangle) ?? throw Missing(row, Rectangle);
        var rectangleImage = rectangle.GetComponent<UiImage>() ?? throw Missing(row, Rectangle);
        var symbol = (rectangle.FindChild(PlayerImage) ?? throw Missing(row, PlayerImage)).GetComponent<UiImage>()
            ?? throw Missing(row, PlayerImage);
        var winner = place == StatoImmagine.PrimoPosto;
        rectangleImage.Color = winner ? tint : NeutralRectangle;
        symbol.Color = winner ? Color.White : tint;
        symbol.Sprite = image;
    }

    /// <summary>Hides the rows from <paramref name="shown"/> on, the last one first.</summary>
    public static void HideFrom(SceneObject rows, int shown)
    {
        for (var i = rows.ChildCount - 1; i >= shown && i >= 0; i--)
            rows.GetChild(i).SetActive(false);
    }

    /// <summary>The rectangle behind a symbol that is not the winner's: the symbol carries the colour.</summary>
    public static readonly Color NeutralRectangle = new(0.9f, 0.92f, 0.97f, 1f);

    private static TextLabel Label(SceneObject? background, string name) =>
        background?.FindChild(name)?.GetComponent<TextLabel>()
        ?? throw new InvalidOperationException($"A ranking row has no \"{Background}/{name}\" label.");

    private static InvalidOperationException Missing(SceneObject row, string name) =>
        new($"The ranking row '{row.Path}' has no \"{name}\" image.");
}
