using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Art;
using Crossmere.Game.Languages;
using static Crossmere.Game.Scenes.GameSceneUi;

namespace Crossmere.Game.Scenes;

/// <summary>The controls of the menus, in the match's looks: wide buttons, round icon buttons and on/off switches.</summary>
internal static class MenuUi
{
    public static readonly Vector2 Bottom = new(0.5f, 0);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 TopLeft = new(0, 1);

    /// <summary>A wide button with a caption and, optionally, an icon before it.</summary>
    public static Button WideButton(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        ButtonStyle style, Action onClick, IconId? icon = null, float fontSize = 64)
    {
        var obj = Rect(parent, name, anchor, position, size);
        var face = Image(obj, SpriteOf(ShellArt.Button(style, ButtonState.Normal)), Color.White, raycast: true);
        face.PreserveAspect = false;
        var button = obj.AddComponent(new Button
        {
            TargetGraphic = face,
            Transition = SelectableTransition.SpriteSwap,
            HighlightedSprite = SpriteOf(ShellArt.Button(style, ButtonState.Hover)),
            PressedSprite = SpriteOf(ShellArt.Button(style, ButtonState.Pressed)),
            DisabledSprite = SpriteOf(ShellArt.Button(style, ButtonState.Disabled)),
        });
        // Light text on the mint would read at under 2:1.
        var textColour = style == ButtonStyle.Primary ? Palette.TextDark : Palette.Text;
        // The caption sits on the face, above the lip.
        var lift = size.Y * 0.04f;
        if (icon is { } id)
        {
            var iconSize = size.Y * 0.46f;
            Image(Rect(obj, "Icon", new Vector2(0, 0.5f), new Vector2(size.Y * 0.55f, lift), new Vector2(iconSize, iconSize)),
                SpriteOf(GameArt.Icon(id)), textColour);
            Label(Rect(obj, "Label", Centre, new Vector2(size.Y * 0.22f, lift), new Vector2(size.X - size.Y * 1.2f, size.Y * 0.6f)),
                caption, fontSize, textColour);
            obj.AddComponent<ReadsFromTheRight>();
        }
        else
        {
            Label(Rect(obj, "Label", Centre, new Vector2(0, lift), new Vector2(size.X - size.Y * 0.5f, size.Y * 0.6f)), caption, fontSize, textColour);
        }

        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>Binds a wide button's caption to the text of <paramref name="key"/>.</summary>
    public static Button Says(this Button button, string key)
    {
        button.Object.FindChild("Label")!.GetComponent<TextLabel>()!.Says(key);
        return button;
    }

    /// <summary>A round button holding one icon.</summary>
    public static Button IconButton(SceneObject parent, string name, IconId icon, Vector2 anchor, Vector2 position, float size, Action onClick)
    {
        var obj = Rect(parent, name, anchor, position, new Vector2(size, size));
        var face = Image(obj, SpriteOf(GameArt.RoundButton(ButtonState.Normal)), Color.White, raycast: true);
        var button = obj.AddComponent(new Button
        {
            TargetGraphic = face,
            Transition = SelectableTransition.SpriteSwap,
            HighlightedSprite = SpriteOf(GameArt.RoundButton(ButtonState.Hover)),
            PressedSprite = SpriteOf(GameArt.RoundButton(ButtonState.Pressed)),
            DisabledSprite = SpriteOf(GameArt.RoundButton(ButtonState.Disabled)),
        });
        Image(Rect(obj, "Image", Centre, Vector2.Zero, new Vector2(size * 0.56f, size * 0.56f)), SpriteOf(GameArt.Icon(icon)), Color.White);
        button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>
    /// A row with an icon, a caption and an on/off switch whose track turns green with the knob
    /// to the right and "ON" on it when on, grey with the knob to the left and "OFF" when off.
    /// </summary>
    public static Toggle Switch(SceneObject parent, string name, string captionKey, IconId icon, Vector2 position, Vector2 size, Action onChange)
    {
        var row = Rect(parent, name, Centre, position, size);
        Image(row, SpriteOf(ShellArt.Row), Color.White).PreserveAspect = false;
        Image(Rect(row, "Icon", new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(76, 76)), SpriteOf(GameArt.Icon(icon)), Palette.Text);
        const float labelLeft = 150f, trackRoom = 250f;
        var labelWidth = size.X - labelLeft - trackRoom;
        Label(Rect(row, "Label", new Vector2(0, 0.5f), new Vector2(labelLeft + labelWidth / 2, 0), new Vector2(labelWidth, 90)),
            "", 58, Palette.Text, TextAlignH.Left).Says(captionKey);

        var track = Rect(row, "Toggle", new Vector2(1, 0.5f), new Vector2(-130, 0), new Vector2(200, 100));
        var off = Image(track, SpriteOf(GameArt.Sprite(SpriteId.SwitchTrackOff)), Color.White, raycast: true);
        off.PreserveAspect = false;
        var on = Image(Fill(track, "On"), SpriteOf(GameArt.Sprite(SpriteId.SwitchTrackOn)), Color.White);
        on.PreserveAspect = false;
        // The word sits in the half of the track the knob has left.
        var state = Label(Rect(track, "State", Centre, new Vector2(45, 0), new Vector2(90, 60)), "OFF", 34, Palette.Text);
        var knob = Rect(track, "Knob", Centre, new Vector2(-50, 0), new Vector2(96, 96));
        Image(knob, SpriteOf(GameArt.Sprite(SpriteId.SwitchKnob)), Color.White);
        var toggle = track.AddComponent(new Toggle
        {
            TargetGraphic = off,
            Checkmark = on,
            Knob = knob.GetComponent<RectTransform>(),
            KnobOffPosition = new Vector2(-50, 0),
            KnobOnPosition = new Vector2(50, 0),
        });
        track.AddComponent(new SwitchCaption { Toggle = toggle, Caption = state });
        toggle.OnValueChanged.AddListener(_ => onChange());
        row.AddComponent<ReadsFromTheRight>();
        return toggle;
    }

    /// <summary>A label that wraps onto several lines, for the pages' prose.</summary>
    public static TextLabel Prose(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize,
        Color colour, TextAlignH align = TextAlignH.Left)
    {
        var label = Label(Rect(parent, name, anchor, position, size), text, fontSize, colour, align);
        label.WordWrap = true;
        label.Ellipsis = false;
        return label;
    }
}

/// <summary>Keeps a switch's "ON" / "OFF" word in step with it.</summary>
internal sealed class SwitchCaption : Component
{
    public Toggle? Toggle;
    public TextLabel? Caption;

    protected override void LateUpdate()
    {
        if (Toggle == null || Caption == null)
            return;
        var on = Toggle.IsOn;
        var text = Texts.Get(Context, on ? "switch.on" : "switch.off");
        if (Caption.Text == text)
            return;
        Caption.Text = text;
        // "ON" stands on the mint track, "OFF" on the navy one.
        Caption.Color = on ? Palette.TextDark : Palette.Text.WithAlpha(0.75f);
        if (Caption.Object.GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = new System.Numerics.Vector2(on ? -45 : 45, 0);
    }
}
