using System.Numerics;
using Crossmere.Engine.Audio;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Art;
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
        Label(Rect(card, "Title", Top, new Vector2(0, -130), new Vector2(700, 130)), "OPTIONS", 100, Palette.Text);
        IconButton(card, "ButtonClose", IconId.Close, MenuUi.TopRight, new Vector2(-130, -135), 130, () =>
        {
            click.SuonoPressione();
            overlay.HideMenu();
        });

        overlay.toggleMusic = Switch(card, "Music", "Music", IconId.Music, new Vector2(0, 460), new Vector2(780, 136), overlay.MusicaON_OFF);
        overlay.toggleSfx = Switch(card, "Effects", "Sound effects", IconId.Sound, new Vector2(0, 300), new Vector2(780, 136), overlay.EffettiON_OFF);
        overlay.toggleTurns = Switch(card, "Turns", "Turn banner", IconId.Banner, new Vector2(0, 140), new Vector2(780, 136), overlay.AnimTurnsON_OFF);

        overlay.howToPlayButton = WideButton(card, "ButtonHowToPlay", "HOW TO PLAY", Centre, new Vector2(-198, -40), new Vector2(384, 140), ButtonStyle.Secondary,
            overlay.ShowHowToPlay, fontSize: 48).Object.GetComponent<RectTransform>();
        overlay.historyButton = WideButton(card, "ButtonHistory", "HISTORY", Centre, new Vector2(198, -40), new Vector2(384, 140),
            ButtonStyle.Secondary, overlay.ShowHistory, fontSize: 48).Object;
        WideButton(card, "ButtonClear", "CLEAR SCORES", Centre, new Vector2(0, -200), new Vector2(780, 140), ButtonStyle.Danger,
            overlay.ClearAllScores, IconId.Clear, 52);
        overlay.toggleRestart = WideButton(card, "ButtonRestart", "RESTART", Centre, new Vector2(-198, -360), new Vector2(384, 140),
            ButtonStyle.Secondary, overlay.RestartGame, IconId.Restart, 48);
        overlay.toggleQuit = WideButton(card, "ButtonQuit", "QUIT", Centre, new Vector2(198, -360), new Vector2(384, 140),
            ButtonStyle.Secondary, overlay.CloseGame, IconId.Quit, 48);
        Label(Rect(card, "Match Note", Centre, new Vector2(0, -470), new Vector2(760, 60)), "Restart and quit act on a running match.", 36,
            Palette.TextSecondary);

        var link = WideButton(card, "ButtonLink", "crossmere.app", Centre, new Vector2(0, -600), new Vector2(620, 120), ButtonStyle.Secondary,
            () => overlay.OpenWebLink(overlay.WebAddress), IconId.Link, 44);
        link.Object.AddComponent(new LinkCaption { Overlay = overlay, Caption = link.Object.FindChild("Label")!.GetComponent<TextLabel>() });

        overlay.confirmClear = BuildConfirmation(panel, ConfirmName, "Delete every stored match?", "The history will be empty. This cannot be undone.",
            "DELETE", IconId.Clear, overlay.CancelClearScores, overlay.ConfirmClearAllScores, out overlay.confirmCancel);
        overlay.confirmAbandon = BuildConfirmation(panel, AbandonName, Manager_CanvasOptions.AbandonQuestion,
            "The match in play will be lost.", "ABANDON", IconId.Quit, overlay.CancelAbandon, overlay.ConfirmAbandon,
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
        overlay.notice = BuildNotice(root);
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
    private static SceneObject BuildConfirmation(SceneObject panel, string name, string question, string detail, string action,
        IconId icon, Action cancel, Action confirm, out Selectable cancelButton)
    {
        var dialog = Fill(panel, name);
        Image(dialog, null, Palette.Background.WithAlpha(0.7f), raycast: true);
        var card = Rect(dialog, "Card", Centre, new Vector2(0, 0), new Vector2(920, 520));
        Image(card, SpriteOf(ShellArt.Dialog, 100f / 3f), Color.White).PreserveAspect = false;
        Label(Rect(card, "Question", Top, new Vector2(0, -120), new Vector2(780, 100)), question, 62, Palette.Text);
        Label(Rect(card, "Detail", Top, new Vector2(0, -210), new Vector2(760, 70)), detail, 38, Palette.TextSecondary);
        cancelButton = WideButton(card, "ButtonCancel", "CANCEL", MenuUi.Bottom, new Vector2(-205, 120), new Vector2(380, 140), ButtonStyle.Secondary,
            cancel, fontSize: 52);
        WideButton(card, "ButtonConfirm", action, MenuUi.Bottom, new Vector2(205, 120), new Vector2(380, 140), ButtonStyle.Danger,
            confirm, icon, 52);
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
