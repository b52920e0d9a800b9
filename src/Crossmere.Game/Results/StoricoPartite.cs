using System.Globalization;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Art;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Results;

/// <summary>
/// The match history: one stored match a page, oldest first, with its ranking, place images and
/// tints, a page counter "i - max", paging without wrap-around and a share button. Every showing
/// reads the stored range again and starts on page 1; so does <see cref="ScoresCleared"/>, which
/// the options overlay calls when the player clears the scores while the panel is open.
/// </summary>
public sealed class StoricoPartite : Component
{
    /// <summary>The child that holds what a stored match shows; hidden while none is stored.</summary>
    public const int ContentIndex = 2;

    /// <summary>"Match 3 of 12": a page number and the count, which "3 - 12" would read as a score.</summary>
    public static string CounterText(int page, int count) =>
        string.Create(CultureInfo.InvariantCulture, $"Match {page} of {count}");

    /// <summary>The database the panel reads: the options overlay's live handle when it gives one.</summary>
    public Func<DBManager?>? DatabaseSource;

    public DBManager? refDBManager;
    public TextLabel? refNumeroPartite;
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
        ShowContent(false);
    }

    private void ShowContent(bool any)
    {
        if (Object.ChildCount > ContentIndex)
            Object.GetChild(ContentIndex).SetActive(any);
        refTextNessunaPartita?.SetActive(!any);
    }

    private void ShowCounter()
    {
        if (refNumeroPartite != null)
            refNumeroPartite.Text = CounterText(indice + 1, indiceMassimo + 1);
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
