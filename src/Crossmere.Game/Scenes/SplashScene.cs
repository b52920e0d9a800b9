using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Art;
using Crossmere.Game.Languages;
using Crossmere.Game.Shell;
using static Crossmere.Game.Scenes.GameSceneUi;
using Canvas = Crossmere.Engine.UI.Canvas;

namespace Crossmere.Game.Scenes;

/// <summary>"Splash": the game's emblem grows in with its three symbols and its name, then the start screen follows.</summary>
public sealed class SplashScene : ISceneBuilder
{
    public string Name => SceneNames.Splash;

    public void Build(Scene scene)
    {
        MenuScenes.MainCamera(scene);
        var canvas = MenuScenes.Backdrop(scene, "Canvas Splash");

        var glow = Rect(canvas, "Glow", Centre, new Vector2(0, 200), new Vector2(1000, 1000));
        Image(glow, SpriteOf(GameArt.Sprite(SpriteId.Glow)), Color.White.WithAlpha(0.12f));
        var emblem = Rect(canvas, "Emblem", Centre, new Vector2(0, 200), new Vector2(560, 560));
        var emblemImage = Image(emblem, SpriteOf(GameArt.Sprite(SpriteId.AppIcon)), Color.White.WithAlpha(0));

        // The three symbols, the colours of the three players, on an arc under the emblem.
        var symbols = new SceneObject[3];
        for (var i = 0; i < 3; i++)
        {
            var tile = Rect(canvas, "Symbol " + (i + 1), Centre, new Vector2((i - 1) * 230, -210 - (i == 1 ? 40 : 0)), new Vector2(190, 190));
            Image(tile, SpriteOf(GameArt.Sprite(SpriteId.SymbolBackground)), Palette.Symbol(i));
            Image(Rect(tile, "Symbol", Centre, Vector2.Zero, new Vector2(130, 130)), SpriteOf(GameArt.SymbolIcon(i, bold: true)), Color.White);
            symbols[i] = tile;
        }

        var title = Label(Rect(canvas, "Title", Centre, new Vector2(0, -480), new Vector2(980, 200)), "CROSSMERE", 160, Palette.Text.WithAlpha(0));
        var tagline = Label(Rect(canvas, "Tagline", Centre, new Vector2(0, -610), new Vector2(900, 90)), "", 60,
            Palette.TextSecondary.WithAlpha(0)).Says("splash.tagline");

        // Wide: the emblem and its symbols on the left, the name and the tagline beside them.
        scene.HasLandscapeLayout = true;
        var layouts = canvas.AddComponent<LayoutSet>()
            .Landscape(glow, Centre, new Vector2(-420, 90))
            .Landscape(emblem, Centre, new Vector2(-420, 130))
            .Landscape(title.Object, Centre, new Vector2(420, 60))
            .Landscape(tagline.Object, Centre, new Vector2(420, -80));
        for (var i = 0; i < 3; i++)
            layouts.Landscape(symbols[i], Centre, new Vector2(-420 + (i - 1) * 230, -300 - (i == 1 ? 30 : 0)));

        var splashObject = scene.CreateObject("Splash Screen");
        var splash = splashObject.AddComponent<GestoreSplashScreen>();
        splashObject.AddComponent(new SplashPresentation
        {
            splash = splash,
            emblem = emblem,
            emblemImage = emblemImage,
            symbols = symbols,
            title = title,
            tagline = tagline,
        });
    }
}

/// <summary>What the menu scenes share: the camera, the options camera and the backdrop canvas.</summary>
internal static class MenuScenes
{
    public static Camera MainCamera(Scene scene)
    {
        var obj = scene.CreateObject("Main Camera");
        obj.LocalPosition = new Vector3(0, 0, -10);
        return obj.AddComponent(new Camera { IsMain = true, BackgroundColor = Palette.Background });
    }

    /// <summary>The camera the overlay is drawn with in this scene; hidden until the overlay opens.</summary>
    public static SceneObject OptionsCamera(Scene scene)
    {
        var obj = scene.CreateObject("Camera Options");
        obj.LocalPosition = new Vector3(0, 0, -10);
        obj.AddComponent(new Camera { BackgroundColor = Palette.Background });
        obj.SetActive(false);
        return obj;
    }

    /// <summary>A full-screen canvas over the menus' backdrop.</summary>
    public static SceneObject Backdrop(Scene scene, string name)
    {
        var ui = scene.CreateObject("[UI]");
        var canvas = ui.AddChild(name);
        canvas.AddComponent(new Canvas { SortOrder = 0 });
        canvas.AddComponent<RectTransform>().Stretch();
        var back = Image(canvas, SpriteOf(GameArt.Sprite(SpriteId.MenuBackground), 100f / 3f), Color.White);
        back.PreserveAspect = false;
        return canvas;
    }

    /// <summary>An object with a click sound the scene's buttons play.</summary>
    public static CheckPlayAudio ClickSound(SceneObject obj)
    {
        obj.AddComponent(new Engine.Audio.AudioSource());
        return obj.AddComponent(new CheckPlayAudio { idAudioSource = 0 });
    }
}
