using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Art;
using Crossmere.Game.Languages;
using Crossmere.Game.Results;
using Crossmere.Game.Shell;
using static Crossmere.Game.Scenes.GameSceneUi;

namespace Crossmere.Game.Scenes;

/// <summary>
/// The match history panel, "Storico": a card over whatever holds it with the title, the page
/// counter between previous and next, the match's map and end under it, three ranking rows, Watch
/// and share (all in the content block,
/// child 2), the no-matches message and a close control. Made hidden; the options overlay shows it.
/// </summary>
public static class HistoryPanel
{
    public const string ObjectName = "Storico";
    public const string ContentName = "Contenuto";
    public const string NoMatchesName = "NessunaPartita";
    public const string RowsName = "Classifica";
    public const string PreviousName = "Previous";
    public const string NextName = "Next";
    public const string ShareName = "Share";
    public const string WatchName = "Watch";
    public const string DetailsName = "Details";
    public const string CloseName = "Close";

    /// <summary>
    /// Builds the hidden panel under <paramref name="parent"/>. <paramref name="database"/> gives
    /// the live score database; <paramref name="whenScoresCleared"/> hooks the panel's re-read to
    /// whatever clears the scores, so a panel open at that moment never pages into matches gone.
    /// <paramref name="watch"/> opens a stored match again, when <paramref name="canWatchNow"/> allows.
    /// </summary>
    public static StoricoPartite Build(SceneObject parent, Func<Results.DBManager?>? database = null,
        Action<Action>? whenScoresCleared = null, Action<Rules.MatchStory>? watch = null, Func<bool>? canWatchNow = null)
    {
        var panel = Fill(parent, ObjectName);
        // 0: the scrim takes taps that miss the card, so nothing behind the panel is pressed.
        Image(Fill(panel, "Scrim"), null, Palette.Background.WithAlpha(0.72f), raycast: true);
        // 1: the card and its title.
        var frame = Rect(panel, "Frame", Centre, new Vector2(0, 0), new Vector2(980, 1440));
        Image(frame, EndGameUi.PanelCard(), Color.White, raycast: true).PreserveAspect = false;
        Label(Rect(frame, "Title", Top, new Vector2(0, -125), new Vector2(760, 110)), "", 80, Palette.Text).Says("history.title");

        // 2: what a stored match shows.
        var content = Fill(panel, ContentName);
        var counter = Label(Rect(content, "Counter", Centre, new Vector2(0, 450), new Vector2(420, 100)), "", 58, Palette.Text);
        var previous = EndGameUi.IconButton(content, PreviousName, Centre, new Vector2(-300, 450), 150, IconId.Previous);
        var next = EndGameUi.IconButton(content, NextName, Centre, new Vector2(300, 450), 150, IconId.Next);
        var details = Label(Rect(content, DetailsName, Centre, new Vector2(0, 352), new Vector2(880, 64)), "", 42, Palette.TextSecondary);
        var rows = Rect(content, RowsName, Centre, new Vector2(0, -16), new Vector2(860, 600));
        for (var i = 0; i < 3; i++)
            EndGameUi.RankingRowView(rows, "Row " + (i + 1), Top, new Vector2(0, -100 - i * 200), new Vector2(860, 180));
        var watchButton = EndGameUi.TextButton(content, WatchName, Centre, new Vector2(-205, -430), new Vector2(370, 150), "history.watch");
        var share = EndGameUi.TextButton(content, ShareName, Centre, new Vector2(205, -430), new Vector2(370, 150), "history.share");

        // 3: the no-matches message.
        var none = Rect(panel, NoMatchesName, Centre, new Vector2(0, 40), new Vector2(800, 560));
        Image(Rect(none, "Icon", Top, new Vector2(0, -120), new Vector2(220, 220)), SpriteOf(GameArt.Sprite(SpriteId.Trophy)), Color.White.WithAlpha(0.6f));
        Label(Rect(none, "Text", Centre, new Vector2(0, -60), new Vector2(800, 100)), "", 68, Palette.Text).Says("history.empty");
        Label(Rect(none, "Hint", Centre, new Vector2(0, -160), new Vector2(800, 80)), "", 44, Palette.TextSecondary).Says("history.keptHere");

        // 4: close.
        var close = EndGameUi.IconButton(panel, CloseName, Centre, new Vector2(390, 610), 130, IconId.Close);
        close.OnClick.AddListener(() => panel.SetActive(false));

        var (first, middle, last) = EndGameUi.PlaceSprites();
        var history = panel.AddComponent(new StoricoPartite
        {
            DatabaseSource = database ?? (() => panel.Scene?.Context is { } context ? ShellServices.Of(context).Database : null),
            refNumeroPartite = counter,
            refDettagliPartita = details,
            refGuarda = watchButton,
            WatchWay = watch,
            CanWatchNow = canWatchNow,
            mapKeys = SelectMapSceneMaps.MapKeys,
            scoreObject = rows,
            refTextNessunaPartita = none,
            spritePrimoPosto = first,
            spriteSecondoPosto = middle,
            spriteTerzoPosto = last,
        });
        previous.OnClick.AddListener(history.PrecedentePartita);
        next.OnClick.AddListener(history.ProssimaPartita);
        share.OnClick.AddListener(history.ShareFacebook);
        watchButton.OnClick.AddListener(history.Guarda);
        whenScoresCleared?.Invoke(history.ScoresCleared);
        panel.SetActive(false);
        return history;
    }
}
