/*
 * Offers a message and the first picture that exists on disk for sharing, on a card the host draws
 * over the game. The constructor loads the picture, opens the panel on the host, builds the
 * widgets and registers Arrange, which gives them their final positions. A button runs one of the
 * share actions and hands the outcome to Try, which either ends the share or disables that button
 * and shows the problem. The cancel button and the back key go through Close, which picks the
 * result from _done and _failed. All endings meet in End, which closes the panel before it calls
 * back.
 */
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
    // Keys of the panel's texts.
    public const string Title = "share.title";
    public const string AimedFacebook = "share.facebook";
    public const string CopyText = "share.copyText";
    public const string OpenPicture = "share.openPicture";
    public const string ShowInFolder = "share.showInFolder";
    public const string Cancel = "share.cancel";
    public const string CloseText = "share.close";
    public const string CopiedNotice = "share.copied";
    public const string PictureMissing = "share.pictureMissing";
    public const string PictureUnreadable = "share.pictureUnreadable";

    private const float CardWidth = 920f;
    /// <summary>
    /// Width of the text column. A one-column card leaves (920 - 840) / 2 = 40 at each side; Pad
    /// applies to the top and bottom, and to the sides of a two-column card.
    /// </summary>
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
    private readonly UiImage _card;
    private readonly RectTransform _title;
    /// <summary>
    /// Null when the request names no picture; Arrange then keeps one column in any window.
    /// </summary>
    private readonly RectTransform? _pictureFrame;
    // The pieces stacked in the text column, top down; a button that shares its row with another maps to it.
    private readonly List<RectTransform> _column = [];
    /// <summary>
    /// The key is the left button and stands in _column; the value is the right one and does not,
    /// so a shared row counts once in the card's height.
    /// </summary>
    private readonly Dictionary<RectTransform, RectTransform> _pairs = [];
    private readonly TextLabel _status;
    /// <summary>
    /// Set once the text has reached the clipboard; Close then reports Success even if a later step
    /// failed.
    /// </summary>
    private bool _done;
    /// <summary>
    /// Set by the first action that fails, so closing afterwards reports Fail rather than Cancel,
    /// unless _done is set.
    /// </summary>
    private bool _failed;
    private bool _ended;

    public SharePanel(PanelHost host, ShareRequest request, ShareActions actions, IPictureDecoder pictures, Action<ShareResult> finish)
    {
        _host = host;
        _actions = actions;
        _finish = finish;
        _message = request.Message;
        var hasPicture = request.Paths.Count > 0;
        // Stays null when the request names pictures but none exists. That differs from a file
        // that exists but cannot be decoded, where only the preview is null and the two picture
        // buttons still work.
        var picturePath = hasPicture ? FirstExisting(request.Paths) : null;
        var preview = picturePath != null ? pictures.TryLoad(picturePath) : null;

        _object = host.Open("Share Sheet", this);
        var art = host.Art;

        // The scrim takes every tap that misses the card, so nothing behind it can be pressed.
        _object.AddComponent(new UiImage { Color = PanelLook.Scrim, RaycastTarget = true });

        // The positions here and below are zero and the card's size is provisional: Arrange sets
        // them once all the pieces are known.
        _card = PanelWidgets.Image(_object, "Card", Vector2.Zero, new Vector2(CardWidth, CardWidth), PanelLook.DarkCard);
        _card.RaycastTarget = true;
        var card = _card.Object;
        _title = RectOf(PanelWidgets.Label(card, "Title", host.Say(Title), Vector2.Zero, new Vector2(Inner, 96f), 64f, PanelLook.TextLight).Object);

        if (hasPicture)
        {
            var box = PictureBox;
            _pictureFrame = RectOf(PanelWidgets.Image(card, "Picture Frame", Vector2.Zero, box, PanelLook.DarkCardShade, art.RoundedRect(box.X, box.Y, 28f)).Object);
            if (preview != null)
            {
                var image = PanelWidgets.Image(_pictureFrame.Object, "Picture", Vector2.Zero, box - new Vector2(28f, 28f), Color.White,
                    new Sprite(preview) { Name = "shared picture" });
                image.PreserveAspect = true;
            }
            else
            {
                var why = host.Say(picturePath == null ? PictureMissing : PictureUnreadable);
                PanelWidgets.Label(_pictureFrame.Object, "Picture Note", why, Vector2.Zero, box - new Vector2(60f, 60f), 40f, PanelLook.TextMutedOnDark);
            }
        }

        if (_message.Length > 0)
        {
            var box = new Vector2(Inner, 200f);
            // Piece appends the frame to _column, so the label on the next line can find its
            // parent as the last entry.
            Piece(PanelWidgets.Image(card, "Text Frame", Vector2.Zero, box, PanelLook.DarkCardShade, art.RoundedRect(box.X, box.Y, 28f)).Object);
            var text = PanelWidgets.Label(_column[^1].Object, "Text", _message, Vector2.Zero, box - new Vector2(48f, 32f), 40f, PanelLook.TextLight);
            text.LineSpacing = 1.1f;
        }

        _status = PanelWidgets.Label(card, "Status", actions.AimedAddress != null
                ? host.Say("share.hintFacebook")
                : host.Say("share.hint"),
            Vector2.Zero, new Vector2(Inner, 64f), 36f, PanelLook.TextMutedOnDark);
        Piece(_status.Object);

        if (actions.AimedAddress != null)
        {
            var aimed = AddButton(card, AimedFacebook, PanelLook.Circle, PanelLook.TextLight);
            aimed.OnClick(() => ShareAimed(aimed));
        }

        var copy = AddButton(card, CopyText, actions.AimedAddress == null ? PanelLook.Accent : PanelLook.DarkCardShade,
            actions.AimedAddress == null ? PanelLook.TextDark : PanelLook.TextLight);
        // An empty message leaves nothing to copy, so the button starts disabled and does not
        // count as usable in AnyUsable.
        copy.Interactable = _message.Length > 0;
        copy.OnClick(() =>
        {
            var copied = _actions.Copy(_message);
            _done |= copied;
            // On success this closes the panel. The notice can still follow, because it hangs
            // under the host's root and not under this panel.
            Try(copy, copied, _host.Say("share.copyFailed"));
            if (copied)
                _host.Notify(_host.Say(CopiedNotice));
        });

        if (hasPicture)
        {
            var open = AddButton(card, OpenPicture, PanelLook.DarkCardShade, PanelLook.TextLight, width: HalfWidth);
            // Must come straight after the button it pairs with, since pairing takes the last
            // entry of _column.
            var folder = AddButton(card, ShowInFolder, PanelLook.DarkCardShade, PanelLook.TextLight, width: HalfWidth, pairWithPrevious: true);
            open.Interactable = folder.Interactable = picturePath != null;
            open.OnClick(() => Try(open, picturePath != null && _actions.OpenPath(picturePath), _host.Say("share.openFailed")));
            folder.OnClick(() => Try(folder, picturePath != null && _actions.OpenPath(Path.GetDirectoryName(Path.GetFullPath(picturePath)) ?? ""),
                _host.Say("share.folderFailed")));
        }

        // Untracked, so that AnyUsable looks at the real actions only; counted in, this button
        // would hide that nothing is left to do.
        _cancel = AddButton(card, Cancel, PanelLook.DarkButton, PanelLook.TextLight, tracked: false);
        _cancel.OnClick(Close);
        // Runs after _status and _cancel exist, because NothingLeft writes to both.
        if (!AnyUsable())
            NothingLeft(host.Say(hasPicture && picturePath == null ? "share.pictureMissingNoText" : "share.nothing"));

        // Added last: it arranges the card for the window's shape at once and again on every switch.
        _object.AddComponent(new LayoutSet().OnApply(Arrange));
    }

    /// <summary>
    /// Places the card's pieces: one column in a tall window; in a wide one the picture stands left
    /// of the text and the actions, so the card fits the height. Either way it is shrunk to fit
    /// the design canvas whole and centred.
    /// </summary>
    private void Arrange(ScreenLayout layout)
    {
        // A wide window without a picture keeps the single column, as there is nothing to put on
        // the left.
        var columns = layout == ScreenLayout.Landscape && _pictureFrame != null;
        var right = 0f;
        foreach (var piece in _column)
            right += Height(piece) + Gap;
        // Drops the gap counted after the last piece. With a text, no aimed address and a picture,
        // the column is 200 + 64 + 3 * 116 + 4 * 24 = 708.
        right -= Gap;
        var box = PictureBox;
        var width = columns ? Pad + box.X + 2 * Gap + Inner + Pad : CardWidth;
        var body = columns ? MathF.Max(box.Y, right) : right + (_pictureFrame != null ? box.Y + Gap : 0f);
        // The 96 is the title's height, set in the constructor and used again below (48 is its
        // half); change them together. For a column of 708 the card is 924 high in two columns, or
        // 1508 in one with the picture on top.
        var height = Pad + 96f + Gap + body + Pad;

        RectOf(_card.Object).SizeDelta = new Vector2(width, height);
        _card.Sprite = _host.Art.RoundedRect(width, height, 44f);
        var top = height * 0.5f - Pad;
        Put(_title, 0f, top - 48f);
        // From here on y is the top edge of the next piece, falling as pieces are placed; Put
        // wants centres, hence the half heights.
        var y = top - 96f - Gap;
        var x = 0f;
        if (_pictureFrame != null)
        {
            if (columns)
            {
                Put(_pictureFrame, -width * 0.5f + Pad + box.X * 0.5f, y - body * 0.5f);
                x = width * 0.5f - Pad - Inner * 0.5f;
                // Centres a column shorter than the picture beside it: without a text it is 484
                // against 560, so it starts 38 lower.
                y -= (body - right) * 0.5f;
            }
            else
            {
                Put(_pictureFrame, 0f, y - box.Y * 0.5f);
                y -= box.Y + Gap;
            }
        }

        foreach (var piece in _column)
        {
            var h = Height(piece);
            if (_pairs.TryGetValue(piece, out var partner))
            {
                // The centres lie (408 + 24) / 2 = 216 either side of x, so the pair spans exactly
                // the 840 of a full-width button.
                Put(piece, x - (HalfWidth + Gap) * 0.5f, y - h * 0.5f);
                Put(partner, x + (HalfWidth + Gap) * 0.5f, y - h * 0.5f);
            }
            else
            {
                Put(piece, x, y - h * 0.5f);
            }

            y -= h + Gap;
        }

        var design = layout.DesignSize();
        // Leaves a 6% margin and never enlarges. A card 1508 high on a design 1200 high gets 1128
        // / 1508, about 0.75, unless the width is tighter.
        var fit = MathF.Min(1f, MathF.Min(design.X * 0.94f / width, design.Y * 0.94f / height));
        _card.Object.LocalScale = new Vector3(fit, fit, 1f);
    }

    private static Vector2 PictureBox => new(420f, 560f);

    private const float HalfWidth = (Inner - Gap) * 0.5f;

    private void Piece(SceneObject obj) => _column.Add(RectOf(obj));

    private static RectTransform RectOf(SceneObject obj) => obj.GetComponent<RectTransform>()!;

    private static float Height(RectTransform rt) => rt.SizeDelta.Y;

    /// <summary>
    /// Measured from the parent's centre, because the widget builders anchor each piece at (0.5,
    /// 0.5).
    /// </summary>
    private static void Put(RectTransform rt, float x, float y) => rt.AnchoredPosition = new Vector2(x, y);

    /// <summary>The object the panel is drawn under (for tests and diagnostics).</summary>
    public SceneObject Object => _object;

    /// <summary>
    /// The host calls this for the top panel only, after the frame's clicks, so a click that has
    /// just closed the panel comes first.
    /// </summary>
    public void Tick(float realSeconds, InputState input)
    {
        if (input.BackKeyDown)
            Close();
    }

    // A button in the column, or beside the previous one, sharing its row.
    private PanelButton AddButton(SceneObject card, string text, Color fill, Color textColor, bool tracked = true, float width = Inner,
        bool pairWithPrevious = false)
    {
        // The text passed in is a key: the label shows its translation, while the object is named
        // by the key and so keeps its name in every language.
        var button = new PanelButton(card, _host.Art, _host.Say(text), Vector2.Zero, new Vector2(width, ButtonHeight), fill, textColor, name: text);
        var rt = RectOf(button.Object);
        if (pairWithPrevious)
            _pairs[_column[^1]] = rt;
        else
            _column.Add(rt);
        if (tracked)
            _buttons.Add(button);
        return button;
    }

    private void ShareAimed(PanelButton button)
    {
        // Copies before opening the browser, so the text is ready to paste there; whether the copy
        // worked matters only if the browser fails to open.
        var copied = _actions.Copy(_message);
        if (_actions.OpenAimed())
        {
            End(ShareResult.Success);
            return;
        }

        // The text on the clipboard is shared in its way even when the browser stays shut.
        _done |= copied;
        Try(button, false, _host.Say(copied ? "share.browserFailedCopied" : "share.browserFailed"));
    }

    /// <summary>
    /// Takes an action's outcome: success ends the share, failure disables that button, leaving the
    /// others to try. When the last usable one fails, the status says so and the cancel button
    /// becomes a close button.
    /// </summary>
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
            NothingLeft(_host.Say("share.nothingElse", problem));
    }

    private void NothingLeft(string text)
    {
        _status.Text = text;
        _status.Color = PanelLook.ProblemOnDark;
        _cancel.Text = _host.Say(CloseText);
    }

    private bool AnyUsable() => _buttons.Exists(b => b.Interactable);

    private void Close()
    {
        // Checked before _failed because both can be set: the text was copied but the browser did
        // not open, which still counts as Success. The AnyUsable test covers a panel that had
        // nothing to offer from the start, where no action ever failed.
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
        // Set before the callback runs, so a second ending from inside it does nothing. The panel
        // is closed first, so the callback no longer finds it open on the host.
        _ended = true;
        _host.Close(_object);
        _finish(result);
    }

    private static string? FirstExisting(IReadOnlyList<string> paths)
    {
        // Skips blank entries and paths that are not files, such as folders, and returns the
        // resolved path rather than the one in the request.
        foreach (var p in paths)
            if (!string.IsNullOrWhiteSpace(p) && XdgPathOpener.TryGetExistingPath(p, out var full) && File.Exists(full))
                return full;
        return null;
    }
}
