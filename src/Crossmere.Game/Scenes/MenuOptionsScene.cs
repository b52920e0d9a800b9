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
using Canvas = Crossmere.Engine.UI.Canvas;

namespace Crossmere.Game.Scenes;

/// <summary>
/// "MenuOptions": the overlay "Canvas_Opzioni" over every scene from the start screen on. Its
/// first child is the panel: the three switches, how to play and the history, clearing the
/// scores (behind "Delete every stored match?"), restart and quit, and the web link.
/// </summary>
public sealed class MenuOptionsScene : ISceneBuilder
{
    public const string PanelName = "Panel";
    public const string ConfirmName = "Conferma";
    public const string AbandonName = "Abbandona";
    public const string NoticeName = "Notice";
    public const string LanguageRowName = "Language";

    /// <summary>Above every scene's own canvases.</summary>
    public const int OverlaySortOrder = 100;

    public string Name => SceneNames.MenuOptions;

    /// <summary>The options, how-to and history cards in the wide design: 1560 tall becomes 1030 of its 1080.</summary>
    public const float CardScale = 0.66f;

    public void Build(Scene scene)
    {
        var root = scene.CreateObject(Manager_CanvasOptions.ObjectName);
        root.AddComponent(new Canvas { SortOrder = OverlaySortOrder });
        root.AddComponent<RectTransform>().Stretch();
        root.AddComponent(new AudioSource());
        var click = root.AddComponent(new CheckPlayAudio { idAudioSource = 0 });
        var overlay = new Manager_CanvasOptions();

        var panel = Fill(root, PanelName);
        // The shade takes every click that misses the card, so nothing behind the overlay is pressed.
        Image(panel, null, Palette.Background.WithAlpha(0.82f), raycast: true);
        var card = Rect(panel, Manager_CanvasOptions.OptionsCardName, Centre, new Vector2(0, 0), new Vector2(960, 1560));
        Image(card, SpriteOf(ShellArt.Panel, 100f / 3f), Color.White).PreserveAspect = false;
        Label(Rect(card, "Title", Top, new Vector2(0, -130), new Vector2(700, 130)), "", 100, Palette.Text).Says("options.title");
        IconButton(card, "ButtonClose", IconId.Close, MenuUi.TopRight, new Vector2(-130, -135), 130, () =>
        {
            click.SuonoPressione();
            overlay.HideMenu();
        });

        overlay.toggleMusic = Switch(card, "Music", "options.music", IconId.Music, new Vector2(0, 490), new Vector2(780, 124), overlay.MusicaON_OFF);
        overlay.toggleSfx = Switch(card, "Effects", "options.effects", IconId.Sound, new Vector2(0, 356), new Vector2(780, 124), overlay.EffettiON_OFF);
        overlay.toggleTurns = Switch(card, "Turns", "options.turns", IconId.Banner, new Vector2(0, 222), new Vector2(780, 124), overlay.AnimTurnsON_OFF);
        overlay.languageRow = BuildLanguageRow(card, new Vector2(0, 88), new Vector2(780, 124));

        overlay.howToPlayButton = WideButton(card, "ButtonHowToPlay", "", Centre, new Vector2(-198, -60), new Vector2(384, 130), ButtonStyle.Secondary,
            overlay.ShowHowToPlay, fontSize: 48).Says("menu.howToPlay").Object.GetComponent<RectTransform>();
        overlay.historyButton = WideButton(card, "ButtonHistory", "", Centre, new Vector2(198, -60), new Vector2(384, 130),
            ButtonStyle.Secondary, overlay.ShowHistory, fontSize: 48).Says("options.history").Object;
        WideButton(card, "ButtonClear", "", Centre, new Vector2(0, -210), new Vector2(780, 130), ButtonStyle.Danger,
            overlay.ClearAllScores, IconId.Clear, 52).Says("options.clearScores");
        overlay.toggleRestart = WideButton(card, "ButtonRestart", "", Centre, new Vector2(-198, -360), new Vector2(384, 130),
            ButtonStyle.Secondary, overlay.RestartGame, IconId.Restart, 48).Says("options.restart");
        overlay.toggleQuit = WideButton(card, "ButtonQuit", "", Centre, new Vector2(198, -360), new Vector2(384, 130),
            ButtonStyle.Secondary, overlay.CloseGame, IconId.Quit, 48).Says("menu.quit");
        Label(Rect(card, "Match Note", Centre, new Vector2(0, -478), new Vector2(800, 96)), "", 36,
            Palette.TextSecondary).Says("options.matchNote");

        var link = WideButton(card, "ButtonLink", "crossmere.app", Centre, new Vector2(0, -600), new Vector2(620, 120), ButtonStyle.Secondary,
            () => overlay.OpenWebLink(overlay.WebAddress), IconId.Link, 44);
        link.Object.AddComponent(new LinkCaption { Overlay = overlay, Caption = link.Object.FindChild("Label")!.GetComponent<TextLabel>() });

        overlay.confirmClear = BuildConfirmation(panel, ConfirmName, "confirm.clearQuestion", "confirm.clearDetail",
            "confirm.delete", IconId.Clear, overlay.CancelClearScores, overlay.ConfirmClearAllScores, out overlay.confirmCancel);
        overlay.confirmAbandon = BuildConfirmation(panel, AbandonName, Manager_CanvasOptions.AbandonQuestion,
            "confirm.abandonDetail", "confirm.abandon", IconId.Quit, overlay.CancelAbandon, overlay.ConfirmAbandon,
            out overlay.abandonCancel);
        overlay.howToPlay = HowToPlayPanel.Build(panel, overlay);
        var history = HistoryPanel.Build(panel, () => overlay.Database, reread => overlay.ScoresCleared += reread,
            overlay.Watch, () => overlay.CanWatch).Object;
        history.AddComponent(new PutsAwayWhileShown { Other = card });

        // Wide: the tall cards shrink to the window's height, centred; the shades still cover it all.
        var layouts = root.AddComponent<LayoutSet>()
            .LandscapeScaled(card, CardScale)
            .LandscapeScaled(overlay.howToPlay.Object.FindChild("Card")!, CardScale);
        foreach (var part in new[] { "Frame", HistoryPanel.ContentName, HistoryPanel.NoMatchesName, HistoryPanel.CloseName })
            layouts.LandscapeScaled(history.FindChild(part)!, CardScale);
        // In Arabic the card reads from the right: the close button and the pairs of buttons swap sides.
        card.AddComponent<ReadsFromTheRight>();
        overlay.notice = BuildNotice(root);
        overlay.languageRow.Notice = overlay.notice;
        layouts.Landscape(overlay.notice.Object, MenuUi.Bottom, new Vector2(0, 90));
        panel.SetActive(false);
        root.AddComponent(overlay);
    }

    /// <summary>The notice line near the bottom, over the panel and over the scene when the panel is closed.</summary>
    private static Notice BuildNotice(SceneObject root)
    {
        var holder = Rect(root, NoticeName, MenuUi.Bottom, new Vector2(0, 180), new Vector2(980, 120));
        var pill = Fill(holder, "Pill");
        Image(pill, SpriteOf(ShellArt.Dialog, 100f / 3f), Color.White).PreserveAspect = false;
        var label = Label(Rect(pill, "Text", Centre, Vector2.Zero, new Vector2(900, 70)), "", 44, Palette.Text);
        pill.SetActive(false);
        return holder.AddComponent(new Notice { label = label });
    }

    /// <summary>A question over the overlay with "Cancel" (where the keyboard lands) and the action that cannot be undone.</summary>
    /// <summary>The language row: its caption, and a button with the language's own name that moves to the next one.</summary>
    private static LanguageRow BuildLanguageRow(SceneObject card, Vector2 position, Vector2 size)
    {
        var row = Rect(card, LanguageRowName, Centre, position, size);
        Image(row, SpriteOf(ShellArt.Row), Color.White).PreserveAspect = false;
        const float captionLeft = 40f, buttonWidth = 420f;
        var captionWidth = size.X - buttonWidth - captionLeft - 30;
        Label(Rect(row, "Label", new Vector2(0, 0.5f), new Vector2(captionLeft + captionWidth / 2, 0), new Vector2(captionWidth, 90)),
            "", 58, Palette.Text, TextAlignH.Left).Says("options.language");
        var languages = row.AddComponent(new LanguageRow());
        var button = WideButton(row, "ButtonLanguage", "", new Vector2(1, 0.5f), new Vector2(-buttonWidth / 2 - 12, 4), new Vector2(buttonWidth, 108),
            ButtonStyle.Secondary, languages.Next, fontSize: 44);
        languages.Value = button.Object.FindChild("Label")!.GetComponent<TextLabel>();
        row.AddComponent<ReadsFromTheRight>();
        return languages;
    }

    private static SceneObject BuildConfirmation(SceneObject panel, string name, string question, string detail, string action,
        IconId icon, Action cancel, Action confirm, out Selectable cancelButton)
    {
        var dialog = Fill(panel, name);
        Image(dialog, null, Palette.Background.WithAlpha(0.7f), raycast: true);
        var card = Rect(dialog, "Card", Centre, new Vector2(0, 0), new Vector2(920, 520));
        Image(card, SpriteOf(ShellArt.Dialog, 100f / 3f), Color.White).PreserveAspect = false;
        Label(Rect(card, "Question", Top, new Vector2(0, -120), new Vector2(780, 100)), "", 62, Palette.Text).Says(question);
        Label(Rect(card, "Detail", Top, new Vector2(0, -210), new Vector2(760, 70)), "", 38, Palette.TextSecondary).Says(detail);
        cancelButton = WideButton(card, "ButtonCancel", "", MenuUi.Bottom, new Vector2(-205, 120), new Vector2(380, 140), ButtonStyle.Secondary,
            cancel, fontSize: 52).Says("confirm.cancel");
        WideButton(card, "ButtonConfirm", "", MenuUi.Bottom, new Vector2(205, 120), new Vector2(380, 140), ButtonStyle.Danger,
            confirm, icon, 52).Says(action);
        dialog.SetActive(false);
        return dialog;
    }
}

/// <summary>Shows the link's host (the setting may change it) on the link button.</summary>
internal sealed class LinkCaption : Component
{
    public Manager_CanvasOptions? Overlay;
    public TextLabel? Caption;

    protected override void Start()
    {
        if (Overlay == null || Caption == null)
            return;
        Caption.Text = Uri.TryCreate(Overlay.WebAddress, UriKind.Absolute, out var uri) ? uri.Host : Overlay.WebAddress;
    }
}
