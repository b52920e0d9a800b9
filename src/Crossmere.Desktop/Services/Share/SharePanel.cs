using System.Numerics;
using Crossmere.Engine.Input;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Services;
using Crossmere.Engine.UI;

namespace Crossmere.Desktop.Services.Share;

/// <summary>
/// One open share: a card on the game's dark theme over a dimmed game, with the picture, the text, the actions and a
/// line that says what happened. It ends once, with Success when an action was done, Cancel when
/// the player closed it without trying, Fail when nothing could be done.
/// </summary>
internal sealed class SharePanel : IOverlayPanel
{
    public const string Title = "Share";
    public const string AimedFacebook = "Share on Facebook";
    public const string CopyText = "Copy text";
    public const string OpenPicture = "Open picture";
    public const string ShowInFolder = "Show in folder";
    public const string Cancel = "Cancel";
    public const string CloseText = "Close";
    public const string CopiedNotice = "The text is on the clipboard.";
    public const string PictureMissing = "The picture is no longer there";
    public const string PictureUnreadable = "The picture cannot be shown here";

    private const float CardWidth = 920f;
    private const float Inner = 840f;
    private const float Pad = 48f;
    private const float Gap = 24f;
    private const float ButtonHeight = 116f;

    private readonly PanelHost _host;
    private readonly ShareActions _actions;
    private readonly Action<ShareResult> _finish;
    private readonly SceneObject _object;
    private readonly List<PanelButton> _buttons = [];
    private readonly string _message;
    private readonly PanelButton _cancel;
    private TextLabel _status = null!;
    private bool _done;
    private bool _failed;
    private bool _ended;

    public SharePanel(PanelHost host, ShareRequest request, ShareActions actions, IPictureDecoder pictures, Action<ShareResult> finish)
    {
        _host = host;
        _actions = actions;
        _finish = finish;
        _message = request.Message;
        var hasPicture = request.Paths.Count > 0;
        var picturePath = hasPicture ? FirstExisting(request.Paths) : null;
        var preview = picturePath != null ? pictures.TryLoad(picturePath) : null;

        _object = host.Open("Share Sheet", this);
        var art = host.Art;

        // The scrim takes every tap that misses the card, so nothing behind it can be pressed.
        _object.AddComponent(new UiImage { Color = PanelLook.Scrim, RaycastTarget = true });

        var height = Pad + 96f + Gap + (hasPicture ? 560f + Gap : 0f) + (_message.Length > 0 ? 200f + Gap : 0f) + 64f + Gap
            + (actions.AimedAddress != null ? ButtonHeight + Gap : 0f) + ButtonHeight + Gap
            + (hasPicture ? ButtonHeight + Gap : 0f) + ButtonHeight + Pad;
        var card = PanelWidgets.Image(_object, "Card", Vector2.Zero, new Vector2(CardWidth, height), PanelLook.DarkCard,
            art.RoundedRect(CardWidth, height, 44f)).Object;
        card.GetComponent<UiImage>()!.RaycastTarget = true;

        var y = height * 0.5f - Pad;
        PanelWidgets.Label(card, "Title", Title, new Vector2(0, y - 48f), new Vector2(Inner, 96f), 64f, PanelLook.TextLight);
        y -= 96f + Gap;

        if (hasPicture)
        {
            var box = new Vector2(420f, 560f);
            var center = new Vector2(0, y - box.Y * 0.5f);
            PanelWidgets.Image(card, "Picture Frame", center, box, PanelLook.DarkCardShade, art.RoundedRect(box.X, box.Y, 28f));
            if (preview != null)
            {
                var image = PanelWidgets.Image(card, "Picture", center, box - new Vector2(28f, 28f), Color.White, new Sprite(preview) { Name = "shared picture" });
                image.PreserveAspect = true;
            }
            else
            {
                var why = picturePath == null ? PictureMissing : PictureUnreadable;
                PanelWidgets.Label(card, "Picture Note", why, center, box - new Vector2(60f, 60f), 40f, PanelLook.TextMutedOnDark);
            }

            y -= box.Y + Gap;
        }

        if (_message.Length > 0)
        {
            var box = new Vector2(Inner, 200f);
            var center = new Vector2(0, y - box.Y * 0.5f);
            PanelWidgets.Image(card, "Text Frame", center, box, PanelLook.DarkCardShade, art.RoundedRect(box.X, box.Y, 28f));
            var text = PanelWidgets.Label(card, "Text", _message, center, box - new Vector2(48f, 32f), 40f, PanelLook.TextLight);
            text.LineSpacing = 1.1f;
            y -= box.Y + Gap;
        }

        _status = PanelWidgets.Label(card, "Status", actions.AimedAddress != null
                ? "Opens Facebook in the browser and copies the text."
                : "Choose how to share.",
            new Vector2(0, y - 32f), new Vector2(Inner, 64f), 36f, PanelLook.TextMutedOnDark);
        y -= 64f + Gap;

        if (actions.AimedAddress != null)
        {
            var aimed = AddButton(card, AimedFacebook, ref y, Inner, PanelLook.Circle, PanelLook.TextLight);
            aimed.OnClick(() => ShareAimed(aimed));
        }

        var copy = AddButton(card, CopyText, ref y, Inner, actions.AimedAddress == null ? PanelLook.Accent : PanelLook.DarkCardShade,
            actions.AimedAddress == null ? PanelLook.TextDark : PanelLook.TextLight);
        copy.Interactable = _message.Length > 0;
        copy.OnClick(() =>
        {
            var copied = _actions.Copy(_message);
            Try(copy, copied, "The text could not be copied to the clipboard.");
            if (copied)
                _host.Notify(CopiedNotice);
        });

        if (hasPicture)
        {
            var half = (Inner - Gap) * 0.5f;
            var rowY = y;
            var open = AddButton(card, OpenPicture, ref rowY, half, PanelLook.DarkCardShade, PanelLook.TextLight, -(half + Gap) * 0.5f);
            rowY = y;
            var folder = AddButton(card, ShowInFolder, ref rowY, half, PanelLook.DarkCardShade, PanelLook.TextLight, (half + Gap) * 0.5f);
            y = rowY;
            open.Interactable = folder.Interactable = picturePath != null;
            open.OnClick(() => Try(open, picturePath != null && _actions.OpenPath(picturePath), "The picture could not be opened."));
            folder.OnClick(() => Try(folder, picturePath != null && _actions.OpenPath(Path.GetDirectoryName(Path.GetFullPath(picturePath)) ?? ""),
                "The folder could not be opened."));
        }

        _cancel = AddButton(card, Cancel, ref y, Inner, PanelLook.DarkButton, PanelLook.TextLight, tracked: false);
        _cancel.OnClick(Close);
        if (!AnyUsable())
            NothingLeft(hasPicture && picturePath == null ? PictureMissing + ", and there is no text to share." : "There is nothing to share.");
    }

    /// <summary>The object the panel is drawn under (for tests and diagnostics).</summary>
    public SceneObject Object => _object;

    public void Tick(float realSeconds, InputState input)
    {
        if (input.BackKeyDown)
            Close();
    }

    private PanelButton AddButton(SceneObject card, string text, ref float y, float width, Color fill, Color textColor, float x = 0f, bool tracked = true)
    {
        var button = new PanelButton(card, _host.Art, text, new Vector2(x, y - ButtonHeight * 0.5f), new Vector2(width, ButtonHeight), fill, textColor);
        y -= ButtonHeight + Gap;
        if (tracked)
            _buttons.Add(button);
        return button;
    }

    private void ShareAimed(PanelButton button)
    {
        var copied = _actions.Copy(_message);
        if (_actions.OpenAimed())
        {
            End(ShareResult.Success);
            return;
        }

        // The text on the clipboard is shared in its way even when the browser stays shut.
        _done |= copied;
        Try(button, false, copied ? "The browser could not be opened. The text is on the clipboard." : "The browser could not be opened.");
    }

    private void Try(PanelButton button, bool done, string problem)
    {
        if (_ended)
            return;
        if (done)
        {
            End(ShareResult.Success);
            return;
        }

        _failed = true;
        button.Interactable = false;
        _status.Text = problem;
        _status.Color = PanelLook.ProblemOnDark;
        if (!AnyUsable())
            NothingLeft(problem + " Nothing else can be done from here.");
    }

    private void NothingLeft(string text)
    {
        _status.Text = text;
        _status.Color = PanelLook.ProblemOnDark;
        _cancel.Text = CloseText;
    }

    private bool AnyUsable() => _buttons.Exists(b => b.Interactable);

    private void Close()
    {
        if (_done)
            End(ShareResult.Success);
        else if (_failed || !AnyUsable())
            End(ShareResult.Fail);
        else
            End(ShareResult.Cancel);
    }

    private void End(ShareResult result)
    {
        if (_ended)
            return;
        _ended = true;
        _host.Close(_object);
        _finish(result);
    }

    private static string? FirstExisting(IReadOnlyList<string> paths)
    {
        foreach (var p in paths)
            if (!string.IsNullOrWhiteSpace(p) && XdgPathOpener.TryGetExistingPath(p, out var full) && File.Exists(full))
                return full;
        return null;
    }
}
