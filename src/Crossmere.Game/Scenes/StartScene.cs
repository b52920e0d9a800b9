/*
 * Builds the start menu as one tree of scene objects and wires its buttons to the components that
 * act on them. Build first makes the cameras and the backdrop, then the object holding the click
 * sound, the credit logic and the ad manager, because the button handlers capture those
 * components. The badges, the note and the notice come later and are handed to GestioneCrediti
 * through its fields, so a widget added for it must be assigned there too. The landscape layout is
 * set last, since it refers to objects made before it.
 */
using System.Numerics;
using Crossmere.Engine.Audio;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Art;
using Crossmere.Game.Languages;
using Crossmere.Game.Shell;
using static Crossmere.Game.Scenes.GameSceneUi;
using static Crossmere.Game.Scenes.MenuUi;

namespace Crossmere.Game.Scenes;

/// <summary>
/// "Start": the emblem and the name, the play button with today's credits (or the video icon
/// when none is left), how to play, and the options button. The menu music starts here.
/// </summary>
public sealed class StartScene : ISceneBuilder
{
    /// <summary>
    /// Names of scene objects, not words shown to the player; those come from language keys such as
    /// "menu.play".
    /// </summary>
    public const string PlayButtonName = "ButtonPlay";
    public const string OptionsButtonName = "ButtonOptions";
    public const string HowToPlayButtonName = "ButtonHowToPlay";
    public const string QuitButtonName = "ButtonQuit";

    public string Name => SceneNames.Start;

    public void Build(Scene scene)
    {
        MenuScenes.MainCamera(scene);
        // Starts inactive and is shared: GestioneCrediti holds it, and the how-to-play handler
        // passes it on when pressed.
        var cameraOptions = MenuScenes.OptionsCamera(scene);
        var canvas = MenuScenes.Backdrop(scene, "Canvas Start");

        var credits = scene.CreateObject("Crediti");
        // One sound component serves the whole screen; each of the four button handlers calls it
        // before its own action.
        var click = MenuScenes.ClickSound(credits);
        var gestione = credits.AddComponent(new GestioneCrediti { cameraOptions = cameraOptions });
        credits.AddComponent<AdManager>();

        var music = scene.CreateObject(PersistentMenuMusic.ObjectName);
        music.AddComponent(new AudioSource { Loop = true });
        music.AddComponent<PersistentMenuMusic>();

        var glow = Rect(canvas, "Glow", Centre, new Vector2(0, 470), new Vector2(900, 900));
        Image(glow, SpriteOf(GameArt.Sprite(SpriteId.Glow)), Color.White.WithAlpha(0.1f));
        var emblem = Rect(canvas, "Emblem", Centre, new Vector2(0, 470), new Vector2(440, 440));
        Image(emblem, SpriteOf(GameArt.Sprite(SpriteId.AppIcon)), Color.White);
        var title = Rect(canvas, "Title", Centre, new Vector2(0, 150), new Vector2(980, 190));
        Label(title, "CROSSMERE", 150, Palette.Text);
        var subtitle = Rect(canvas, "Subtitle", Centre, new Vector2(0, 28), new Vector2(900, 80));
        // One line under the name, however long the language makes it.
        Label(subtitle, "", 52, Palette.TextSecondary).Says("start.subtitle").WordWrap = false;

        var play = WideButton(canvas, PlayButtonName, "", Centre, new Vector2(0, -250), new Vector2(780, 250), ButtonStyle.Primary,
            () =>
            {
                click.SuonoPressione();
                gestione.CheckCredito();
            }, IconId.Play, 110).Says("menu.play");
        // The badge on the play button's corner: today's credits, or the video that stands in for one.
        var badgeCredits = Badge(play.Object, "IconaCrediti", IconId.Credit, "x3", out var counter);
        // Both badges take the same place on the play button, so only one may be active at a time.
        // The credits badge starts visible and this one hidden.
        var badgeVideo = Badge(play.Object, "IconaVideo", IconId.Video, "", out var ad);
        ad.Says("start.badgeAd");
        badgeVideo.SetActive(false);
        gestione.iconaCrediti = badgeCredits;
        gestione.iconaVideo = badgeVideo;
        gestione.refTextCrediti = counter;
        // Sits in the gap between two buttons: play ends at -250 - 125 = -375, the note spans -395
        // to -465, and how to play begins at -600 + 80 = -520.
        gestione.refTextNota = Label(Rect(canvas, "Credits Note", Centre, new Vector2(0, -430), new Vector2(940, 70)),
            "", 40, Palette.TextSecondary).Says(GestioneCrediti.NoteWithCredits);

        var howTo = WideButton(canvas, HowToPlayButtonName, "", Centre, new Vector2(0, -600), new Vector2(620, 160), ButtonStyle.Secondary,
            () =>
            {
                click.SuonoPressione();
                // The manager is looked up at each press, not while building. Without a context or
                // a manager, the press only makes its click.
                scene.Context?.Scenes.FindObjectOfType<Manager_CanvasOptions>()?.ShowHowToPlayOnly(cameraOptions);
            }, fontSize: 56).Says("menu.howToPlay");

        play.Object.AddComponent<FirstTabStop>();

        // A desktop game can be left from its menu, not only by closing the window.
        var quit = WideButton(canvas, QuitButtonName, "", Centre, new Vector2(0, -775), new Vector2(620, 130), ButtonStyle.Secondary,
            () =>
            {
                click.SuonoPressione();
                scene.Context?.RequestQuit();
            }, IconId.Quit, 50).Says("menu.quit");

        // The class name is needed because GameSceneUi has a TopRight as well, and both classes
        // are imported statically.
        IconButton(canvas, OptionsButtonName, IconId.Options, MenuUi.TopRight, new Vector2(-120, -120), 160, () =>
        {
            click.SuonoPressione();
            gestione.ShowMenu();
        });

        var notice = Label(Rect(canvas, "Avviso", MenuUi.Bottom, new Vector2(0, 70), new Vector2(1000, 100)), "", 40, Palette.Gold);
        notice.WordWrap = true;
        notice.Object.SetActive(false);
        gestione.refTextAvviso = notice;

        // Wide: the emblem and the name on the left, the buttons beside them.
        scene.HasLandscapeLayout = true;
        // Column centres, measured from the middle of the screen. The 900 wide title reaches -440
        // + 450 = 10 and the 780 wide play button starts at 480 - 390 = 90, which leaves 80
        // between the columns.
        const float left = -440, right = 480;
        canvas.AddComponent<LayoutSet>()
            .Landscape(glow, Centre, new Vector2(left, 100))
            .Landscape(emblem, Centre, new Vector2(left, 100))
            .Landscape(title, Centre, new Vector2(left, -240), new Vector2(900, 190))
            .Landscape(subtitle, Centre, new Vector2(left, -372), new Vector2(860, 80))
            .Landscape(play.Object, Centre, new Vector2(right, 130))
            .Landscape(notice.Object, MenuUi.Bottom, new Vector2(left, 70), new Vector2(860, 120))
            .Landscape(gestione.refTextNota.Object, Centre, new Vector2(right, -60), new Vector2(800, 70))
            .Landscape(howTo.Object, Centre, new Vector2(right, -230))
            .Landscape(quit.Object, Centre, new Vector2(right, -390));
    }

    private static SceneObject Badge(SceneObject button, string name, IconId icon, string text, out TextLabel label)
    {
        // Centred 110 left of the button's top right corner and 18 below it; being 100 high, it
        // rises 32 above the button's edge.
        var badge = Rect(button, name, new Vector2(1, 1), new Vector2(-110, -18), new Vector2(200, 100));
        Image(badge, SpriteOf(ShellArt.Badge), Color.White).PreserveAspect = false;
        Image(Rect(badge, "Icon", new Vector2(0, 0.5f), new Vector2(48, 0), new Vector2(60, 60)), SpriteOf(GameArt.Icon(icon)), Palette.AccentDark);
        // The icon covers 18 to 78 across the 200 wide badge and this box 92 to 192, so a wider
        // text box would run into the icon.
        label = Label(Rect(badge, "Text", new Vector2(1, 0.5f), new Vector2(-58, 0), new Vector2(100, 70)), text, 52, Palette.TextDark);
        return badge;
    }
}
