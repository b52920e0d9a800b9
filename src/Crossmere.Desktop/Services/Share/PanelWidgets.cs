using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;

namespace Crossmere.Desktop.Services.Share;

/// <summary>Small builders for the panels' images, labels and buttons.</summary>
internal static class PanelWidgets
{
    /// <summary>An image placed by its centre, relative to the centre of its parent.</summary>
    public static UiImage Image(SceneObject parent, string name, Vector2 center, Vector2 size, Color color, Sprite? sprite = null)
    {
        var obj = parent.AddChild(name);
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), center, size);
        var image = obj.AddComponent(new UiImage { Sprite = sprite, Color = color, RaycastTarget = false });
        return image;
    }

    public static TextLabel Label(SceneObject parent, string name, string text, Vector2 center, Vector2 size, float fontSize, Color color,
        TextAlignH align = TextAlignH.Center)
    {
        var obj = parent.AddChild(name);
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), center, size);
        return obj.AddComponent(new TextLabel
        {
            Text = text,
            FontSize = fontSize,
            BestFit = true,
            MaxFontSize = fontSize,
            MinFontSize = MathF.Min(fontSize, 22f),
            Color = color,
            AlignH = align,
        });
    }
}

/// <summary>
/// A rounded button with a label: darker when hovered, darker still when pressed, faded when it
/// cannot be used. The label fades with it.
/// </summary>
internal sealed class PanelButton
{
    private readonly Color _textColor;

    /// <param name="name">the object's name, the same in every language; the text by default</param>
    public PanelButton(SceneObject parent, PanelArt art, string text, Vector2 center, Vector2 size, Color fill, Color textColor, float fontSize = 44f,
        string? name = null)
    {
        _textColor = textColor;
        var obj = parent.AddChild(name ?? text);
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), center, size);
        Image = obj.AddComponent(new UiImage { Sprite = art.RoundedRect(size.X, size.Y, MathF.Min(size.Y * 0.5f, 36f)), Color = fill });
        Button = obj.AddComponent(new Button
        {
            HighlightedColor = new Color(0.9f, 0.9f, 0.93f),
            PressedColor = new Color(0.74f, 0.74f, 0.8f),
            DisabledColor = new Color(1f, 1f, 1f, 0.4f),
        });
        Label = PanelWidgets.Label(obj, "Label", text, Vector2.Zero, size - new Vector2(40, 16), fontSize, textColor);
    }

    public UiImage Image { get; }
    public Button Button { get; }
    public TextLabel Label { get; }

    public SceneObject Object => Button.Object;

    public bool Interactable
    {
        get => Button.Interactable;
        set
        {
            Button.Interactable = value;
            Label.Color = value ? _textColor : _textColor.WithAlpha(0.45f);
        }
    }

    public string Text
    {
        get => Label.Text;
        set => Label.Text = value;
    }

    public void OnClick(Action action) => Button.OnClick.AddListener(action);
}
