using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Art;
using Crossmere.Game.Languages;
using Crossmere.Game.Results;
using Crossmere.Game.Setup;
using Crossmere.Game.Shell;
using static Crossmere.Game.Scenes.GameSceneUi;
using Canvas = Crossmere.Engine.UI.Canvas;

namespace Crossmere.Game.Scenes;

/// <summary>
/// The results screen "EndGame": the trophy and who won, one row per player under "Canvas" /
/// "Scores" best first, the empty slot of a two-player match, a line of the undos and hints used, a notice line for a result that
/// could not be saved, and play again, share and menu.
/// </summary>
public sealed class EndGameScene : ISceneBuilder
{
    public const string PlayAgainName = "Play Again";
    public const string ShareName = "Share";
    public const string MenuName = "Menu";
    public const string OptionsName = "ButtonOptions";
    public const string NoticeName = "Notice";
    public const string EmptySlotName = "Tassello Nero";
    public const string AidsName = "Undos And Hints";

    public const float RowHeight = 220f;
    public const float RowGap = 26f;
    public const float FirstRowY = -760f;

    public string Name => SceneNames.EndGame;

    public void Build(Scene scene)
    {
        MenuScenes.MainCamera(scene);
        var cameraOptions = MenuScenes.OptionsCamera(scene);
        var canvas = scene.CreateObject(ScoreManagerScript.CanvasName);
        canvas.AddComponent(new Canvas { SortOrder = 0 });
        canvas.AddComponent<RectTransform>().Stretch();
        Image(Fill(canvas, "Background"), SpriteOf(GameArt.Sprite(SpriteId.MenuBackground)), Color.White).PreserveAspect = false;

        var trophy = Rect(canvas, "Trophy", Top, new Vector2(0, -250), new Vector2(300, 300));
        Image(trophy, SpriteOf(GameArt.Sprite(SpriteId.Trophy)), Color.White);
        var title = Rect(canvas, "Title", Top, new Vector2(0, -470), new Vector2(900, 120));
        Label(title, "", 104, Palette.Text).Says("results.title");
        var headline = Label(Rect(canvas, "Headline", Top, new Vector2(0, -580), new Vector2(900, 96)), "", 72, Palette.Gold);

        var rows = Fill(canvas, ScoreManagerScript.ScoresName);
        var rowViews = new SceneObject[3];
        for (var i = 0; i < 3; i++)
            rowViews[i] = EndGameUi.RankingRowView(rows, "Score " + (i + 1), Top, new Vector2(0, RowY(i)), new Vector2(940, RowHeight));

        // Where the third row would be: a dark, empty slot, shown after a two-player match.
        var slot = Rect(canvas, EmptySlotName, Top, new Vector2(20, RowY(2)), new Vector2(900, RowHeight * 0.86f));
        var slotImage = Image(slot, SpriteOf(GameArt.Sprite(SpriteId.ScoreCard)), new Color(0.05f, 0.07f, 0.16f, 0.22f));
        slotImage.PreserveAspect = false;
        slotImage.Enabled = false;

        // Under the ranking: the undos and hints the people used, when any did.
        var story = (scene.Handoff as MatchResult)?.Story;
        var aids = Label(Rect(canvas, AidsName, Top, new Vector2(0, -1392), new Vector2(940, 54)), "", 36, Palette.Text);
        LocalText.Bind(aids, language => EndGameUi.AidsText(story, language));
        // Shrinks a little for three long lines' worth, then cuts: it stays readable in both layouts.
        aids.MinFontSize = 30;
        aids.Object.SetActive(aids.Text.Length > 0);

        var notice = Label(Rect(canvas, NoticeName, Top, new Vector2(0, -1462), new Vector2(940, 90)), "", 36, Palette.Gold);
        notice.WordWrap = true;
        notice.Object.SetActive(false);

        var playAgain = EndGameUi.TextButton(canvas, PlayAgainName, Top, new Vector2(0, -1610), new Vector2(600, 200), "results.playAgain");
        var share = EndGameUi.IconButton(canvas, ShareName, Top, new Vector2(392, -1610), 170, IconId.Share, "results.share");
        var menu = EndGameUi.IconButton(canvas, MenuName, Top, new Vector2(-392, -1610), 170, IconId.Back, "results.menu");

        var options = EndGameUi.IconButton(canvas, OptionsName, TopRight, new Vector2(-120, -120), 160, IconId.Options);

        var (first, middle, last) = EndGameUi.PlaceSprites();
        var managerObject = scene.CreateObject("Score Manager");
        var click = MenuScenes.ClickSound(managerObject);
        // The results first: the match is stored before the credits read the database.
        var manager = managerObject.AddComponent(new ScoreManagerScript
        {
            Result = scene.Handoff as MatchResult,
            tasselliNeri = [slot],
            spritePrimoPosto = first,
            spriteSecondoPosto = middle,
            spriteTerzoPosto = last,
            notice = notice,
            headline = headline,
            playAgainButton = playAgain,
        });
        // The credits' rules for leaving: a play credit (or the video) for another match, the
        // carried-over match cleared on the way out, and the options overlay.
        var credits = managerObject.AddComponent(new GestioneCrediti { cameraOptions = cameraOptions });
        if (scene.Context is { } context)
        {
            var services = ShellServices.Of(context);
            manager.refDBManager = services.Database;
            manager.StoreLink = services.Services.StoreLink;
            manager.PlayAgainWay = () =>
            {
                // A build without setup plays again at once with the same players, symbols and map.
                if (!context.Scenes.IsRegistered(SceneNames.SelectMap))
                    MatchLaunch.PlayAgainWithSameSettings(context);
                else
                    credits.CheckCredito();
            };
            manager.LeaveWay = credits.LoadLevel;
            manager.BackKeyTakenElsewhere = () => Manager_CanvasOptions.OwnsBackKey(context);
        }

        managerObject.AddComponent<AdManager>();
        playAgain.OnClick.AddListener(() => { click.SuonoPressione(); manager.PlayAgain(); });
        share.OnClick.AddListener(() => { click.SuonoPressione(); manager.ShareFacebook(); });
        menu.OnClick.AddListener(() => { click.SuonoPressione(); manager.LoadLevel(SceneNames.Start); });
        options.OnClick.AddListener(() => { click.SuonoPressione(); credits.ShowMenu(); });
        // The way back to the menu is shown once the build has a start scene to go back to.
        menu.Object.SetActive(scene.Context?.Scenes.IsRegistered(SceneNames.Start) ?? false);
        EndGameLandscape.Build(scene, canvas, new EndGameLandscape.Parts(trophy, title, headline.Object, rowViews, slot, aids.Object, notice.Object,
            playAgain.Object, share.Object, menu.Object), (scene.Handoff as MatchResult)?.PicturePath ?? "");
    }

    public static float RowY(int index) => FirstRowY - index * (RowHeight + RowGap);
}
