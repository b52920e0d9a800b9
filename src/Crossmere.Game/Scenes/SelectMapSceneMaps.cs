using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Art;
using Crossmere.Game.Languages;
using Crossmere.Game.Setup;
using static Crossmere.Game.Scenes.GameSceneUi;
using static Crossmere.Game.Scenes.SelectMapSceneUi;

namespace Crossmere.Game.Scenes;

/// <summary>The map panel of "SelectMap": the carousel, the map's name and description, the dots, time attack and confirm.</summary>
internal static class SelectMapSceneMaps
{
    /// <summary>Canvas units between two pages of the carousel: a page that has slid out is off the screen.</summary>
    public const float PageSpacing = 1100f;

    public const float PictureSize = 760f;

    /// <summary>Height of the carousel's centre, from the top of the screen.</summary>
    public const float CarouselY = 620f;

    /// <summary>The catalogue keys of the maps' names by map number, as the carousel and the history show them.</summary>
    public static readonly IReadOnlyList<string> MapKeys = ["map.outerRing", "map.blackout", "map.fullBoard"];

    /// <summary>The maps the match has a board for, in carousel order.</summary>
    public static Mappa[] Maps() => Maps(Language.English);

    /// <summary>The maps with their names and descriptions in <paramref name="language"/>.</summary>
    public static Mappa[] Maps(Language language)
    {
        Mappa[] maps =
        [
            new() { chiaveNome = MapKeys[0], chiaveDescrizione = "map.outerRing.about", spriteMappa = SpriteOf(GameArt.MapPicture(0)) },
            new() { chiaveNome = MapKeys[1], chiaveDescrizione = "map.blackout.about", spriteMappa = SpriteOf(GameArt.MapPicture(1)) },
            new() { chiaveNome = MapKeys[2], chiaveDescrizione = "map.fullBoard.about", spriteMappa = SpriteOf(GameArt.MapPicture(2)) },
        ];
        foreach (var map in maps)
            map.Traduci(language);
        return maps;
    }

    public static void Build(SceneObject canvas, PlayerNumberScript settings, GestioneSelezioneMappa gestione)
    {
        var panel = Fill(canvas, SelectMapScene.MapPanelName);
        settings.panelMappa = panel;
        Title(panel, "").Says("maps.title");
        panel.AddComponent(new MapTextsInLanguage { settings = settings });
        var toStart = IconButton(panel, "Pulsante Start", TopLeft, new Vector2(104, -112), IconId.Back);
        toStart.OnClick.AddListener(gestione.BackToStart);

        settings.scrollRectScript = BuildCarousel(panel, settings);
        var carousel = settings.scrollRectScript.Object;
        var previous = IconButton(panel, SelectMapScene.PreviousMapName, Top, new Vector2(-462, -CarouselY), IconId.Previous, 128);
        previous.OnClick.AddListener(settings.MappaPrecedente);
        var next = IconButton(panel, SelectMapScene.NextMapName, Top, new Vector2(462, -CarouselY), IconId.Next, 128);
        next.OnClick.AddListener(settings.MappaSuccessiva);

        var dots = Rect(panel, "Points", Top, new Vector2(0, -1066), new Vector2(400, 40));
        var dot = SpriteOf(GameArt.Sprite(SpriteId.PageDot));
        var count = settings.mappa.Length;
        for (var i = 0; i < count; i++)
            Image(Rect(dots, "Point " + i, Centre, new Vector2((i - (count - 1) / 2f) * 64, 0), new Vector2(36, 36)), dot,
                PlayerNumberScript.hexToColor(PlayerNumberScript.GreyHex));
        settings.refPanelPoint = dots;

        settings.refNomeMappa = Label(Rect(panel, "Nome Mappa", Top, new Vector2(0, -1170), new Vector2(940, 120)), "", 86, Palette.Text);
        var description = Label(Rect(panel, "Descrizione Mappa", Top, new Vector2(0, -1316), new Vector2(900, 170)), "", 46, Palette.Text.WithAlpha(0.78f));
        description.WordWrap = true;
        description.BalancedWrap = true;
        settings.refDescrizioneMappa = description;

        var timeAttack = BuildTimeAttack(panel, settings);
        var confirm = WideButton(panel, SelectMapScene.ConfirmMapName, new Vector2(0, -1726), "", IconId.Check);
        confirm.Object.FindChild("Text")!.GetComponent<TextLabel>()!.Says("menu.play");
        confirm.OnClick.AddListener(settings.SelectMap);

        // Wide: the carousel on the left, what the map is and the buttons beside it.
        const float left = -440, right = 480, y = -20;
        panel.AddComponent<LayoutSet>()
            .Landscape(carousel, Centre, new Vector2(left, y), scale: LandscapeCarouselScale)
            .Landscape(previous.Object, Centre, new Vector2(left - 380, y))
            .Landscape(next.Object, Centre, new Vector2(left + 380, y))
            .Landscape(dots, Centre, new Vector2(left, y - 330))
            .Landscape(settings.refNomeMappa.Object, Centre, new Vector2(right, 260), new Vector2(860, 120))
            .Landscape(description.Object, Centre, new Vector2(right, 110), new Vector2(820, 170))
            .Landscape(timeAttack, Centre, new Vector2(right, -90))
            .Landscape(confirm.Object, Centre, new Vector2(right, -300));
        carousel.AddComponent(new CarouselFade { pages = carousel.GetComponent<ScrollRectSnap_CS>()!.bttn, center = carousel.FindChild("Center")!.GetComponent<RectTransform>() });
    }

    /// <summary>The carousel in the wide design: its pictures fill most of the height beside the map's text.</summary>
    public const float LandscapeCarouselScale = 0.72f;

    private static ScrollRectSnap_CS BuildCarousel(SceneObject panel, PlayerNumberScript settings)
    {
        var carousel = Rect(panel, "Carousel", Top, new Vector2(0, -CarouselY), new Vector2(1080, 800));
        // Clear, but it takes the pointer: a drag anywhere across the strip moves it.
        Image(carousel, null, Color.White.WithAlpha(0), raycast: true);
        var center = Rect(carousel, "Center", Centre, Vector2.Zero, new Vector2(8, 8));
        var content = Rect(carousel, "Content", Centre, Vector2.Zero, new Vector2(PictureSize, PictureSize));
        var strip = carousel.AddComponent(new ScrollRect { Content = content.GetComponent<RectTransform>() });
        var buttons = new RectTransform[settings.mappa.Length];
        for (var i = 0; i < buttons.Length; i++)
        {
            var page = Rect(content, "Mappa " + i, Centre, new Vector2(i * PageSpacing, 0), new Vector2(PictureSize, PictureSize));
            Image(page, settings.mappa[i].spriteMappa, Color.White);
            buttons[i] = page.GetComponent<RectTransform>()!;
        }

        var snap = carousel.AddComponent(new ScrollRectSnap_CS
        {
            panel = content.GetComponent<RectTransform>(),
            center = center.GetComponent<RectTransform>(),
            scriptNumberPlayer = settings,
            bttn = buttons,
        });
        strip.BeginDrag.AddListener(_ => snap.StartDrag());
        strip.EndDrag.AddListener(_ => snap.EndDrag());
        return snap;
    }

    private static SceneObject BuildTimeAttack(SceneObject panel, PlayerNumberScript settings)
    {
        var obj = Rect(panel, "Time Attack", Top, new Vector2(0, -1510), new Vector2(640, 140));
        // Grey while off, as the option starts.
        var face = Image(obj, SpriteOf(GameArt.Sprite(SpriteId.WideTile)), PlayerNumberScript.hexToColor(PlayerNumberScript.GreyHex), raycast: true);
        face.PreserveAspect = false;
        settings.refButtonTimeAttack = face;
        var button = TileButton(obj, face);
        button.OnClick.AddListener(settings.SwitchTimeAttack);
        Image(Rect(obj, "Icon", Left, new Vector2(80, 4), new Vector2(76, 76)), SpriteOf(GameArt.Icon(IconId.Timer)), Palette.TextDark);
        Label(Rect(obj, "Text", Left, new Vector2(300, 22), new Vector2(340, 64)), "", 50, Palette.TextDark).Says("timeAttack.title");
        // Large enough to read on the grey at the lower ratio large text is allowed.
        var state = Label(Rect(obj, "State", Left, new Vector2(300, -34), new Vector2(340, 52)), "", 40, Palette.TextDark);
        var check = Image(Rect(obj, "Check", Left, new Vector2(570, 4), new Vector2(72, 72)), SpriteOf(GameArt.Icon(IconId.Check)), Palette.AccentDark);
        obj.AddComponent(new TimeAttackLook { settings = settings, state = state, check = check });
        obj.AddComponent<ReadsFromTheRight>();
        return obj;
    }
}

/// <summary>
/// In the wide design the neighbours of the centred map would show beside it, over the map's
/// text: they fade out as they leave the centre. A tall screen shows them whole (they are off it).
/// </summary>
public sealed class CarouselFade : Component
{
    public RectTransform[] pages = [];
    public RectTransform? center;

    protected override void LateUpdate()
    {
        if (center == null)
            return;
        var wide = Context.View.Layout == ScreenLayout.Landscape;
        var centreX = center.CanvasPosition.X;
        var width = SelectMapSceneMaps.PictureSize * SelectMapSceneMaps.LandscapeCarouselScale;
        foreach (var page in pages)
        {
            if (page.Object.GetComponent<UiImage>() is not { } image)
                continue;
            // Whole within half a picture of the centre, gone a picture away.
            var alpha = wide ? Math.Clamp(2f - 2f * MathF.Abs(page.CanvasCenter.X - centreX) / width, 0f, 1f) : 1f;
            if (image.Color.A != alpha)
                image.Color = image.Color with { A = alpha };
        }
    }
}

/// <summary>Says in words whether time attack is on, with a check mark, beside the button's colour.</summary>
public sealed class TimeAttackLook : Component
{
    public PlayerNumberScript? settings;
    public TextLabel? state;
    public UiImage? check;

    protected override void LateUpdate()
    {
        if (settings == null)
            return;
        var on = settings.TimeAttackActive;
        if (state != null)
            state.Text = Texts.Get(Context, on ? "timeAttack.on" : "timeAttack.off");
        if (check != null)
            check.Enabled = on;
    }
}

/// <summary>Keeps the maps' names and descriptions in the language shown, and the panel showing them.</summary>
public sealed class MapTextsInLanguage : FollowsLanguage
{
    public PlayerNumberScript? settings;

    protected override void Apply(Language language)
    {
        if (settings == null)
            return;
        foreach (var map in settings.mappa)
            map.Traduci(language);
        settings.updateMapUI(-1, false);
    }
}
