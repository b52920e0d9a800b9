using System.Globalization;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Art;
using Crossmere.Game.Languages;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Results;

/// <summary>
/// The match history: one stored match a page, oldest first, with its ranking, place images and
/// tints, a page counter "Match i of max" with the match's map and end under it, paging without
/// wrap-around, a share button and Watch for a match whose moves were stored. Every showing
/// reads the stored range again and starts on page 1; so does <see cref="ScoresCleared"/>, which
/// the options overlay calls when the player clears the scores while the panel is open. A new
/// language rewrites the counter and the line under it.
/// </summary>
public sealed class StoricoPartite : FollowsLanguage
{
    /// <summary>The child that holds what a stored match shows; hidden while none is stored.</summary>
    public const int ContentIndex = 2;

    /// <summary>"Match 3 of 12": a page number and the count, which "3 - 12" would read as a score.</summary>
    public static string CounterText(Language language, int page, int count) => Texts.In(language, "history.page", page, count);

    public const string Separator = " · ";

    /// <summary>
    /// The line under the counter: the map as the setup names it and when the match ended, in the
    /// language's own way of writing dates ("Outer Ring · 24 Dec 2026, 18:02"); for a match stored
    /// without its moves, that they were not stored.
    /// </summary>
    public static string MatchLine(MatchStory? story, IReadOnlyList<string> mapKeys, Language language)
    {
        if (story == null)
            return Texts.In(language, "history.movesNotStored");
        var map = story.Map >= 0 && story.Map < mapKeys.Count ? Texts.In(language, mapKeys[story.Map]) : Texts.In(language, "history.map", story.Map + 1);
        return map + Separator + EndedText(story.EndedAt, language.DateCulture);
    }

    /// <summary>
    /// Day, short month name and year in the order the culture's short date puts them, then its
    /// short time: "24 Dec 2026, 18:02", "Dec 24, 2026, 6:02 PM", "2026 12月 24, 18:02".
    /// </summary>
    public static string EndedText(DateTime endedAt, CultureInfo culture)
    {
        var local = endedAt.Kind == DateTimeKind.Utc ? endedAt.ToLocalTime() : endedAt;
        var order = culture.DateTimeFormat.ShortDatePattern;
        int day = order.IndexOf('d'), month = order.IndexOf('M'), year = order.IndexOf('y');
        var date = year >= 0 && year < month && year < day ? "yyyy MMM d"
            : month >= 0 && month < day ? "MMM d, yyyy"
            : "d MMM yyyy";
        return local.ToString(date, culture) + ", " + local.ToString(culture.DateTimeFormat.ShortTimePattern, culture);
    }

    /// <summary>The database the panel reads: the options overlay's live handle when it gives one.</summary>
    public Func<DBManager?>? DatabaseSource;

    public DBManager? refDBManager;
    public TextLabel? refNumeroPartite;

    /// <summary>The line under the counter: map and date, or that the moves were not stored.</summary>
    public TextLabel? refDettagliPartita;

    /// <summary>Watch: usable only for a match whose moves were stored, and while watching loses nothing.</summary>
    public Selectable? refGuarda;

    /// <summary>Opens a stored match again; the options overlay gives it.</summary>
    public Action<MatchStory>? WatchWay;

    /// <summary>False while watching would throw away something in play (a match not yet over).</summary>
    public Func<bool>? CanWatchNow;

    /// <summary>The catalogue keys of the maps' names, by map number.</summary>
    public IReadOnlyList<string> mapKeys = [];

    /// <summary>The moves of the match on the page; null for a match stored without them.</summary>
    public MatchStory? storiaPartita;
    public SceneObject? scoreObject;
    public SceneObject? refTextNessunaPartita;

    /// <summary>Tints by symbol: circle, cross, triangle. The stored rows keep no chosen colour.</summary>
    public Color[] playerColors = [.. Palette.SymbolColors];

    public Sprite?[] spritePrimoPosto = [];
    public Sprite?[] spriteSecondoPosto = [];
    public Sprite?[] spriteTerzoPosto = [];

    public string percorsoScreenshot = "";
    public int indice;
    public int indiceMassimo = -1;
    public IReadOnlyList<ScoreRow> risultatiClassifica = [];

    protected override void OnEnable() => ReadRange();

    /// <summary>The scores were cleared: read the (now empty) range again instead of paging into it.</summary>
    public void ScoresCleared()
    {
        if (IsActive)
            ReadRange();
    }

    // Each showing: the highest stored id, then page 1.
    private void ReadRange()
    {
        refDBManager = DatabaseSource?.Invoke() ?? refDBManager;
        indice = 0;
        if (refDBManager?.HighestMatchId() is { } highest)
        {
            ShowContent(true);
            indiceMassimo = highest;
            PopolaClassifica(0);
            ShowCounter();
            return;
        }

        // Nothing stored (or nothing readable): no range left to page through.
        indiceMassimo = -1;
        risultatiClassifica = [];
        percorsoScreenshot = "";
        storiaPartita = null;
        ShowContent(false);
    }

    private void ShowContent(bool any)
    {
        if (Object.ChildCount > ContentIndex)
            Object.GetChild(ContentIndex).SetActive(any);
        refTextNessunaPartita?.SetActive(!any);
    }

    protected override void Apply(Language language)
    {
        if (indiceMassimo >= 0)
            ShowCounter();
    }

    private void ShowCounter()
    {
        var language = Owner.Current;
        if (refNumeroPartite != null)
            refNumeroPartite.Text = CounterText(language, indice + 1, indiceMassimo + 1);
        if (refDettagliPartita != null)
            refDettagliPartita.Text = MatchLine(storiaPartita, mapKeys, language);
        if (refGuarda != null)
            refGuarda.Interactable = CanWatch;
    }

    /// <summary>The page's match has its moves, and watching it now loses nothing.</summary>
    public bool CanWatch => storiaPartita != null && WatchWay != null && CanWatchNow?.Invoke() != false;

    /// <summary>Watch: the page's match again, move by move.</summary>
    public void Guarda()
    {
        if (CanWatch)
            WatchWay!(storiaPartita!);
    }

    public void ProssimaPartita()
    {
        if (indice + 1 > indiceMassimo)
            return;
        indice++;
        PopolaClassifica(indice);
        ShowCounter();
    }

    public void PrecedentePartita()
    {
        if (indice - 1 < 0)
            return;
        indice--;
        PopolaClassifica(indice);
        ShowCounter();
    }

    /// <summary>Fills the rows with the match stored under <paramref name="indiceLettura"/>; a match with no rows shows none.</summary>
    public void PopolaClassifica(int indiceLettura)
    {
        risultatiClassifica = refDBManager?.ReadMatch(indiceLettura) ?? [];
        storiaPartita = risultatiClassifica.Count > 0 ? refDBManager?.ReadStory(indiceLettura) : null;
        var n = risultatiClassifica.Count;
        percorsoScreenshot = n > 0 ? risultatiClassifica[0].Screenshot : "";
        if (scoreObject == null)
            return;
        RankingRow.HideFrom(scoreObject, n);
        for (var k = 0; k < n && k < scoreObject.ChildCount; k++)
        {
            var row = risultatiClassifica[k];
            var symbolName = row.Image;
            var place = Places.Of(k, n);
            RankingRow.Fill(scoreObject.GetChild(k), row.Name, row.Score.ToString(CultureInfo.InvariantCulture), place,
                RecuperaColoreGiocatore(symbolName), RecuperaImmagineGiocatore(place, symbolName));
        }
    }

    /// <summary>The tint of a stored symbol name; a name the game never writes gets the cross's colour.</summary>
    public Color RecuperaColoreGiocatore(string nomeImmagine) => nomeImmagine switch
    {
        Setup.SymbolNames.Circle => playerColors[0],
        Setup.SymbolNames.Triangle => playerColors[2],
        _ => playerColors[1],
    };

    public Sprite? RecuperaImmagineGiocatore(StatoImmagine statoImmagine, string nomeImmagine) =>
        Places.Image(statoImmagine, nomeImmagine, spritePrimoPosto, spriteSecondoPosto, spriteTerzoPosto);

    /// <summary>
    /// Shares the page's ranking, aimed at Facebook, with the match picture when it is still an
    /// end-of-match picture of the game's own folder; otherwise the text alone.
    /// </summary>
    public void ShareFacebook()
    {
        if (risultatiClassifica.Count == 0)
            return;
        var text = ShareTexts.Ranking(risultatiClassifica.Select(r => (r.Name, r.Score.ToString(CultureInfo.InvariantCulture))));
        var share = Context.Share;
        if (SharedPicture.IsShareable(percorsoScreenshot, Context.Folders))
            share.ShareFiles([percorsoScreenshot], text, text, share.FacebookTarget);
        else
            share.ShareText(text, share.FacebookTarget);
    }
}
