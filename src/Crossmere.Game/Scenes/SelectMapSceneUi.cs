using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Art;
using Crossmere.Game.Languages;
using static Crossmere.Game.Scenes.GameSceneUi;

namespace Crossmere.Game.Scenes;

/// <summary>The controls the setup screen is made of, each with its hover and pressed looks.</summary>
internal static class SelectMapSceneUi
{
    public static readonly Vector2 BottomLeft = new(0, 0);
    public static readonly Vector2 Left = new(0, 0.5f);

    /// <summary>A round navy button with a white icon.</summary>
    public static Button IconButton(SceneObject parent, string name, Vector2 anchor, Vector2 position, IconId icon, float size = 136)
    {
        var obj = Rect(parent, name, anchor, position, new Vector2(size, size));
        var button = SpriteSwapButton(obj, GameArt.RoundButton);
        Image(Rect(obj, "Icon", Centre, new Vector2(0, 3), new Vector2(size * 0.56f, size * 0.56f)), SpriteOf(GameArt.Icon(icon)), Color.White);
        return button;
    }

    /// <summary>The big accent button of a panel, with its word and an icon before it.</summary>
    public static Button WideButton(SceneObject parent, string name, Vector2 position, string text, IconId icon)
    {
        var obj = Rect(parent, name, Top, position, new Vector2(600, 200));
        var button = SpriteSwapButton(obj, GameArt.Button);
        Image(Rect(obj, "Icon", Centre, new Vector2(-170, 10), new Vector2(84, 84)), SpriteOf(GameArt.Icon(icon)), Palette.TextDark);
        Label(Rect(obj, "Text", Centre, new Vector2(40, 10), new Vector2(360, 110)), text, 76, Palette.TextDark);
        obj.AddComponent<ReadsFromTheRight>();
        return button;
    }

    // A button whose face shows the art of its state: normal, hover, pressed, disabled.
    public static Button SpriteSwapButton(SceneObject obj, Func<ButtonState, PixelImage> art)
    {
        var face = Image(obj, SpriteOf(art(ButtonState.Normal)), Color.White, raycast: true);
        return obj.AddComponent(new Button
        {
            TargetGraphic = face,
            Transition = SelectableTransition.SpriteSwap,
            HighlightedSprite = SpriteOf(art(ButtonState.Hover)),
            PressedSprite = SpriteOf(art(ButtonState.Pressed)),
            DisabledSprite = SpriteOf(art(ButtonState.Disabled)),
        });
    }

    /// <summary>A panel's title across the top, between the back and options buttons.</summary>
    public static TextLabel Title(SceneObject panel, string text) =>
        Label(Rect(panel, "Title", Top, new Vector2(0, -112), new Vector2(720, 120)), text, 76, Palette.Text);

    /// <summary>A tile that lights a little under the pointer and darkens when pressed.</summary>
    public static Button TileButton(SceneObject obj, UiImage face) => obj.AddComponent(new Button
    {
        TargetGraphic = face,
        HighlightedColor = new Color(0.88f, 0.9f, 0.96f),
        PressedColor = new Color(0.7f, 0.72f, 0.8f),
    });
}
