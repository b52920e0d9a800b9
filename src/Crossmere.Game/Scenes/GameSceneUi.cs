/*
 * Builds interface parts by adding a child object and then a component to it, so calls nest: Rect
 * or Fill gives the object, and Image or Label gives it something to draw. Callers adjust the
 * returned component when a default doesn't suit.
 */
using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;

namespace Crossmere.Game.Scenes;

/// <summary>Small helpers the match scene's builder lays its interface out with.</summary>
internal static class GameSceneUi
{
    /// <summary>
    /// Anchors are fractions of the parent with y counted upwards, so 1 is its top edge and
    /// positions below a top anchor are negative.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0, 1);
    public static readonly Vector2 TopRight = new(1, 1);
    public static readonly Vector2 BottomRight = new(1, 0);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1);

    /// <summary>A child placed at an anchor of its parent with a fixed size.</summary>
    public static SceneObject Rect(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = parent.AddChild(name);
        obj.AddComponent<RectTransform>().Place(anchor, position, size);
        return obj;
    }

    /// <summary>A child that fills its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name)
    {
        var obj = parent.AddChild(name);
        obj.AddComponent<RectTransform>().Stretch();
        return obj;
    }

    /// <summary>
    /// A sprite keeps its proportions inside the rect; callers that want it stretched, such as card
    /// backgrounds, set PreserveAspect to false afterwards. A null sprite leaves a plain coloured
    /// area.
    /// </summary>
    public static UiImage Image(SceneObject obj, Sprite? sprite, Color color, bool raycast = false)
    {
        var image = obj.AddComponent(new UiImage { Sprite = sprite, Color = color, RaycastTarget = raycast });
        image.PreserveAspect = sprite != null;
        return image;
    }

    /// <summary>
    /// Text may shrink to half its size to fit: 44 can go down to 22.
    /// </summary>
    public static TextLabel Label(SceneObject obj, string text, float size, Color color, TextAlignH align = TextAlignH.Center)
    {
        return obj.AddComponent(new TextLabel
        {
            Text = text,
            FontSize = size,
            Color = color,
            AlignH = align,
            AlignV = TextAlignV.Middle,
            BestFit = true,
            MinFontSize = size * 0.5f,
            MaxFontSize = size,
            Ellipsis = true,
        });
    }

    public static Sprite SpriteOf(PixelImage image, float pixelsPerUnit = 100f) => new(image, pixelsPerUnit);
}
