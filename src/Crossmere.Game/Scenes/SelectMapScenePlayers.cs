using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Art;
using Crossmere.Game.Languages;
using Crossmere.Game.Players;
using Crossmere.Game.Setup;
using static Crossmere.Game.Scenes.GameSceneUi;
using static Crossmere.Game.Scenes.SelectMapSceneUi;

namespace Crossmere.Game.Scenes;

/// <summary>The player panel of "SelectMap": the symbol picker, a row per player and the start button.</summary>
internal static class SelectMapScenePlayers
{
    /// <summary>Height of the first player row's centre from the top; the rows are <see cref="RowStep"/> apart.</summary>
    public const float FirstRowY = 850f;
    public const float RowStep = 204f;

    /// <summary>Most text elements a name may have; a long one is still cut to its row when drawn.</summary>
    public const int NameLimit = 24;

    private static readonly string[] SymbolWords = ["symbol.circle", "symbol.cross", "symbol.triangle"];

    public static void Build(SceneObject canvas, PlayerNumberScript settings)
    {
        var panel = Fill(canvas, SelectMapScene.PlayerPanelName);
        settings.UISelezionePlayer = panel;
        Title(panel, "").Says("seats.title");
        var hint = Label(Rect(panel, "Hint", Top, new Vector2(0, -232), new Vector2(900, 70)),
            "", 40, Palette.Text.WithAlpha(0.78f)).Says("seats.hint");
        hint.WordWrap = true;

        var picker = BuildPicker(panel, settings);
        settings.campoNomePlayer = new SceneObject?[3];
        for (var i = 0; i < 3; i++)
            settings.campoNomePlayer[i] = BuildRow(panel, settings, i);

        var waiting = Label(Rect(panel, "Attesa", Top, new Vector2(0, -1726), new Vector2(900, 90)),
            "", 46, Palette.Text.WithAlpha(0.6f)).Says("seats.needSymbol");
        var start = WideButton(panel, "Avvia Partita", new Vector2(0, -1726), "", IconId.Play);
        start.Object.FindChild("Text")!.GetComponent<TextLabel>()!.Says("seats.start");
        start.OnClick.AddListener(settings.Conferma);
        start.Object.SetActive(false);
        settings.buttonAvviaPartita = start.Object;
        panel.AddComponent(new StartHint { startButton = start.Object, hint = waiting });

        // Wide: the chosen map on the left with the start button under it, the seats beside it.
        var summary = BuildChosenMap(panel, settings);
        const float left = -480, right = 470;
        var layouts = panel.AddComponent<LayoutSet>()
            .Landscape(hint.Object, Centre, new Vector2(right, 330), new Vector2(860, 70))
            .Landscape(picker, Centre, new Vector2(right, 150), scale: 0.78f)
            .Landscape(waiting.Object, Centre, new Vector2(left, -350), new Vector2(820, 90))
            .Landscape(start.Object, Centre, new Vector2(left, -350))
            .OnApply(layout => summary.SetActive(layout == ScreenLayout.Landscape));
        for (var i = 0; i < 3; i++)
            layouts.Landscape(settings.campoNomePlayer[i]!, Centre, new Vector2(right, -80 - i * 165), scale: 0.8f);
        panel.SetActive(false);
    }

    /// <summary>The map the seats are for, beside them in the wide design: its picture, name and description.</summary>
    private static SceneObject BuildChosenMap(SceneObject panel, PlayerNumberScript settings)
    {
        var summary = Rect(panel, "Mappa Scelta", Centre, new Vector2(-480, 60), new Vector2(820, 700));
        var picture = Image(Rect(summary, "Picture", Top, new Vector2(0, -200), new Vector2(400, 400)), null, Color.White);
        var name = Label(Rect(summary, "Name", Top, new Vector2(0, -460), new Vector2(800, 100)), "", 70, Palette.Text);
        var text = Label(Rect(summary, "Description", Top, new Vector2(0, -590), new Vector2(780, 150)), "", 42, Palette.Text.WithAlpha(0.82f));
        text.WordWrap = true;
        summary.AddComponent(new ChosenMapView { settings = settings, picture = picture, name = name, description = text });
        summary.SetActive(false);
        return summary;
    }

    private static SceneObject BuildPicker(SceneObject panel, PlayerNumberScript settings)
    {
        var picker = Rect(panel, PlayerNumberScript.PickerName, Top, new Vector2(0, -470), new Vector2(960, 320));
        var tile = SpriteOf(GameArt.Sprite(SpriteId.SymbolBackground));
        var badgeDot = SpriteOf(GameArt.Sprite(SpriteId.PageDot));
        for (var k = 0; k < SymbolTable.Count; k++)
        {
            var data = settings.datiSprite[k];
            var group = Rect(picker, SymbolTable.GroupNames[k], Centre, new Vector2((k - 1) * 310, 20), new Vector2(250, 250));
            var face = Image(group, tile, Color.White, raycast: true);
            var button = TileButton(group, face);
            // Child 0, the icon; child 1, the badge with the holder's number.
            Image(Rect(group, "Icon", Centre, new Vector2(0, 6), new Vector2(160, 160)), data.spriteDisableState, data.coloreSprite);
            // A white disc with a navy rim, so it reads on the symbol's colour and on the background.
            var badge = Rect(group, "Badge", TopRight, new Vector2(-30, -30), new Vector2(96, 96));
            Image(badge, badgeDot, Palette.TextDark);
            Image(Rect(badge, "Disc", Centre, Vector2.Zero, new Vector2(80, 80)), badgeDot, Color.White);
            Label(Rect(badge, "Numero", Centre, new Vector2(0, 2), new Vector2(64, 64)), "-1", 52, Palette.TextDark);
            badge.SetActive(false);
            Label(Rect(group, "Nome", Top, new Vector2(0, -290), new Vector2(250, 50)), "", 38, Palette.Text.WithAlpha(0.8f)).Says(SymbolWords[k]);
            button.OnClick.AddListener(() => settings.SelezionaPlayer(badge));
        }

        return picker;
    }

    private static SceneObject BuildRow(SceneObject panel, PlayerNumberScript settings, int index)
    {
        var row = Rect(panel, PlayerNumberScript.RowNames[index], Top, new Vector2(0, -(FirstRowY + index * RowStep)), new Vector2(940, 184));
        Image(row, SpriteOf(GameArt.Sprite(SpriteId.ScorePanel)), Color.White).PreserveAspect = false;
        // Children 0 to 2: the three symbols, only the player's shown.
        var tile = SpriteOf(GameArt.Sprite(SpriteId.SymbolBackground));
        for (var k = 0; k < SymbolTable.Count; k++)
        {
            var icon = Rect(row, SymbolTable.GroupNames[k], Left, new Vector2(110, 0), new Vector2(128, 128));
            Image(icon, tile, settings.datiSprite[k].coloreSprite);
            Image(Rect(icon, "Symbol", Centre, new Vector2(0, 3), new Vector2(88, 88)), settings.datiSprite[k].spriteUser, Color.White);
            icon.SetActive(false);
        }

        var empty = Rect(row, "Nessun Simbolo", Left, new Vector2(110, 0), new Vector2(128, 128));
        Image(empty, tile, Palette.PanelEdge);
        Label(Rect(empty, "?", Centre, new Vector2(0, 4), new Vector2(90, 90)), "?", 64, Palette.Text.WithAlpha(0.7f));
        row.AddComponent(new EmptySlotMark { mark = empty });

        var number = Label(Rect(row, "Giocatore", Left, new Vector2(470, 66), new Vector2(540, 40)), "", 30, Palette.Text.WithAlpha(0.7f), TextAlignH.Left);
        LocalText.Bind(number, language => Texts.In(language, "seats.player", index + 1));

        // The name field, low enough in the row that its focus ring clears the caption; the right
        // end of the row stays free for a seat switch.
        var field = Rect(row, PlayerNumberScript.NameInputName, Left, new Vector2(470, -24), new Vector2(540, 100));
        var fieldFace = Image(field, SpriteOf(GameArt.Sprite(SpriteId.WideTile)), Palette.Cell, raycast: true);
        fieldFace.PreserveAspect = false;
        var text = Label(Rect(field, "Text", Centre, new Vector2(0, 4), new Vector2(490, 80)), "", 50, Palette.TextDark, TextAlignH.Left);
        // One line, cut with an ellipsis: a name never wraps out of its field.
        text.WordWrap = false;
        var placeholder = Label(Rect(field, "Placeholder", Centre, new Vector2(0, 4), new Vector2(490, 80)), "", 46, Palette.TextDark.WithAlpha(0.45f), TextAlignH.Left).Says("seats.typeName");
        var input = field.AddComponent(new TextInput
        {
            TargetGraphic = fieldFace,
            TextComponent = text,
            Placeholder = placeholder,
            CharacterLimit = NameLimit,
            HighlightedColor = new Color(0.94f, 0.95f, 1f),
            PressedColor = new Color(0.86f, 0.88f, 0.94f),
        });
        input.SetTextWithoutNotify(settings.SeatDefaultName(index));
        input.OnValueChanged.AddListener(_ => settings.CambiaNomePlayer(row));
        // Enter after a name: the match starts once every player holds a symbol.
        input.OnSubmit.AddListener(_ => settings.Conferma());
        BuildSeatSwitch(row, settings, index, input);
        // Arabic reads the row from the right: the symbol there, the seat switch at the left.
        row.AddComponent<ReadsFromTheRight>();
        row.SetActive(false);
        return row;
    }

    /// <summary>At the right end of a row: who plays the seat, a person or the computer at a level.</summary>
    private static void BuildSeatSwitch(SceneObject row, PlayerNumberScript settings, int index, TextInput name)
    {
        var obj = Rect(row, SeatSwitchName, Left, new Vector2(845, 0), new Vector2(166, 148));
        var face = Image(obj, SpriteOf(GameArt.Sprite(SpriteId.WideTile)), Palette.PanelEdge, raycast: true);
        face.PreserveAspect = false;
        var button = TileButton(obj, face);
        var kind = Label(Rect(obj, "Kind", Centre, new Vector2(0, 2), new Vector2(150, 50)), "", 34, Palette.Text);
        var level = Label(Rect(obj, "Level", Centre, new Vector2(0, -26), new Vector2(150, 44)), "", 32, Palette.Accent);
        var seat = obj.AddComponent(new SeatSwitch { settings = settings, index = index, kindLabel = kind, levelLabel = level, nameInput = name });
        button.OnClick.AddListener(seat.Switch);
    }

    public const string SeatSwitchName = "Seat";
}

/// <summary>Shows the map the settings hold now.</summary>
public sealed class ChosenMapView : Component
{
    public PlayerNumberScript? settings;
    public UiImage? picture;
    public TextLabel? name;
    public TextLabel? description;

    protected override void LateUpdate()
    {
        if (settings == null || settings.mapNumber < 0 || settings.mapNumber >= settings.mappa.Length)
            return;
        var map = settings.mappa[settings.mapNumber];
        if (picture != null && !ReferenceEquals(picture.Sprite, map.spriteMappa))
        {
            picture.Sprite = map.spriteMappa;
            picture.PreserveAspect = true;
        }
        if (name != null)
            name.Text = map.nomeMappa;
        if (description != null)
            description.Text = map.descrizioneMappa;
    }
}

/// <summary>A row shows a question mark in place of the player's symbol until the player takes one.</summary>
public sealed class EmptySlotMark : Component
{
    public SceneObject? mark;

    protected override void LateUpdate()
    {
        if (mark == null)
            return;
        var held = false;
        for (var k = 0; k < SymbolTable.Count && k < Object.ChildCount; k++)
            held |= Object.GetChild(k).ActiveSelf;
        mark.SetActive(!held);
    }
}

/// <summary>Where the start button will be, says what is missing while it is hidden.</summary>
public sealed class StartHint : Component
{
    public SceneObject? startButton;
    public TextLabel? hint;

    protected override void LateUpdate()
    {
        if (startButton != null && hint != null)
            hint.Enabled = !startButton.ActiveSelf;
    }
}
