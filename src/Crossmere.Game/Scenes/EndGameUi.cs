using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Art;
using Crossmere.Game.Languages;
using Crossmere.Game.Results;
using Crossmere.Game.Rules;
using static Crossmere.Game.Scenes.GameSceneUi;

namespace Crossmere.Game.Scenes;

/// <summary>What the results screen and the history panel are both built from: ranking rows, place images and buttons.</summary>
internal static class EndGameUi
{
    private static readonly Lazy<PixelImage> FrameCard = new(() => UiArt.Card(480, 700, Palette.Darker(Palette.Panel, 0.3f), Palette.PanelEdge));

    /// <summary>A tall navy card for panels, drawn at half the size it is shown at.</summary>
    public static Sprite PanelCard() => SpriteOf(FrameCard.Value);

    /// <summary>The place images, first, middle and last, each indexed circle, cross, triangle.</summary>
    public static (Sprite?[] First, Sprite?[] Middle, Sprite?[] Last) PlaceSprites()
    {
        Sprite?[] Set(int place) => [.. Enumerable.Range(0, 3).Select(symbol =>
            SpriteOf(GameArt.PlaceImage(place, symbol), GameArt.SymbolSize))];
        return (Set(0), Set(1), Set(2));
    }

    /// <summary>
    /// One ranking row, laid out in <paramref name="size"/>: the symbol's rectangle at the left
    /// over the score card, the name after it, the score at the right (mirrored in a right-to-left language).
    /// </summary>
    public static SceneObject RankingRowView(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var row = Rect(parent, name, anchor, position, size);
        var h = size.Y;
        var cardWidth = size.X - h * 0.45f;
        var background = Rect(row, RankingRow.Background, new Vector2(1, 0.5f), new Vector2(-cardWidth / 2f, 0), new Vector2(cardWidth, h * 0.86f));
        Image(background, SpriteOf(GameArt.Sprite(SpriteId.ScoreCard)), Color.White).PreserveAspect = false;
        var nameWidth = cardWidth - h * 0.75f - h * 1.7f;
        Label(Rect(background, RankingRow.NameLabel, new Vector2(0, 0.5f), new Vector2(h * 0.75f + nameWidth / 2f, 0), new Vector2(nameWidth, h * 0.5f)),
            "", h * 0.34f, Palette.Text, TextAlignH.Left);
        Label(Rect(background, RankingRow.ScoreLabel, new Vector2(1, 0.5f), new Vector2(-h * 0.9f, 0), new Vector2(h * 1.3f, h * 0.62f)),
            "0", h * 0.46f, Palette.Text, TextAlignH.Right);
        var rectangle = Rect(row, RankingRow.Rectangle, new Vector2(0, 0.5f), new Vector2(h / 2f, 0), new Vector2(h, h));
        Image(rectangle, SpriteOf(GameArt.Sprite(SpriteId.SymbolBackground)), RankingRow.NeutralRectangle);
        Image(Rect(rectangle, RankingRow.PlayerImage, Centre, new Vector2(0, h * 0.02f), new Vector2(h * 0.8f, h * 0.8f)), null, Color.White);
        // Arabic reads the row from the right: the symbol there, then the name, the score at the left.
        background.AddComponent<ReadsFromTheRight>();
        row.AddComponent<ReadsFromTheRight>();
        return row;
    }

    /// <summary>
    /// "Ada: 2 undos, 1 hint · Bo: 1 undo": each person who used any, in seat order; empty when
    /// none did (a zero says nothing).
    /// </summary>
    public static string AidsText(MatchStory? story, Language language)
    {
        if (story == null)
            return "";
        var parts = new List<string>(story.Names.Length);
        for (var seat = 0; seat < story.Names.Length; seat++)
        {
            var undos = seat < story.UndosUsed.Length ? story.UndosUsed[seat] : 0;
            var hints = seat < story.HintsUsed.Length ? story.HintsUsed[seat] : 0;
            if (undos == 0 && hints == 0)
                continue;
            var counts = new List<string>(2);
            if (undos > 0)
                counts.Add(Texts.In(language, undos == 1 ? "results.undo.one" : "results.undo.many", undos));
            if (hints > 0)
                counts.Add(Texts.In(language, hints == 1 ? "results.hint.one" : "results.hint.many", hints));
            parts.Add($"{Short(story.Names[seat])}: {string.Join(", ", counts)}");
        }

        return string.Join(" \u00B7 ", parts);
    }

    /// <summary>A name of more than <see cref="AidsNameLength"/> text elements, cut with an ellipsis: three long names share one line.</summary>
    private static string Short(string name)
    {
        var info = new System.Globalization.StringInfo(name);
        return info.LengthInTextElements <= AidsNameLength ? name : info.SubstringByTextElements(0, AidsNameLength - 1).TrimEnd() + "\u2026";
    }

    private const int AidsNameLength = 12;

    /// <summary>A wide accent button with the text of <paramref name="textKey"/>, with hover and pressed looks.</summary>
    public static Button TextButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, string textKey)
    {
        var obj = Rect(parent, name, anchor, position, size);
        var button = SelectMapSceneUi.SpriteSwapButton(obj, GameArt.Button);
        ((UiImage)button.TargetGraphic!).PreserveAspect = false;
        // The face's bottom lip is where a press sinks to: the text sits on the raised part.
        Label(Rect(obj, "Text", Centre, new Vector2(0, size.Y * 0.04f), new Vector2(size.X * 0.84f, size.Y * 0.6f)), "", size.Y * 0.4f, Palette.TextDark).Says(textKey);
        return button;
    }

    public const string CaptionName = "Caption";

    /// <summary>A round navy icon button, with hover and pressed looks, and the caption of <paramref name="captionKey"/> under it when given.</summary>
    public static Button IconButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, IconId icon, string? captionKey = null)
    {
        var obj = Rect(parent, name, anchor, position, new Vector2(size, size));
        var button = SelectMapSceneUi.SpriteSwapButton(obj, GameArt.RoundButton);
        Image(Rect(obj, "Icon", Centre, new Vector2(0, size * 0.02f), new Vector2(size * 0.56f, size * 0.56f)), SpriteOf(GameArt.Icon(icon)), Color.White);
        // The caption stands clear of the button's focus ring.
        if (captionKey != null)
            Label(Rect(obj, CaptionName, new Vector2(0.5f, 0), new Vector2(0, -size * 0.27f), new Vector2(size * 1.6f, size * 0.3f)), "", size * 0.22f, Palette.Text).Says(captionKey);
        return button;
    }
}
