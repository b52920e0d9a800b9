using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Art;
using Crossmere.Game.Setup;
using static Crossmere.Game.Scenes.GameSceneUi;
using static Crossmere.Game.Scenes.SelectMapSceneUi;
using Canvas = Crossmere.Engine.UI.Canvas;

namespace Crossmere.Game.Scenes;

/// <summary>
/// The setup screen "SelectMap": the map panel (the carousel of map pictures, their name and
/// description, the page dots, time attack and the confirm button) and the player panel (the
/// symbol picker "ListaSpritePlayer", a row per player with a name input, the start button),
/// with the back and options buttons, and "Player number", the settings object they fill.
/// </summary>
public sealed class SelectMapScene : ISceneBuilder
{
    public const string MapPanelName = "Panel Mappa";
    public const string PlayerPanelName = "UISelezionePlayer";
    public const string BackButtonName = "Pulsante Indietro";
    public const string NextMapName = "Mappa Successiva";
    public const string PreviousMapName = "Mappa Precedente";
    public const string ConfirmMapName = "Conferma Mappa";

    public string Name => SceneNames.SelectMap;

    public void Build(Scene scene)
    {
        var camera = scene.CreateObject("Main Camera");
        camera.LocalPosition = new Vector3(0, 0, -10);
        camera.AddComponent(new Camera { IsMain = true, BackgroundColor = Palette.Background });

        var ui = scene.CreateObject("[UI]");
        var canvas = ui.AddChild("Canvas");
        canvas.AddComponent(new Canvas());
        scene.HasLandscapeLayout = true;
        canvas.AddComponent<LayoutSet>();
        canvas.AddComponent<RectTransform>().Stretch();
        var backdrop = Image(Fill(canvas, "Background"), SpriteOf(GameArt.Sprite(SpriteId.MenuBackground)), Color.White);
        backdrop.PreserveAspect = false;

        // The settings object is added last, once every reference is set: its creation shows map 0.
        var settings = new PlayerNumberScript { datiSprite = SymbolTable.Create(), mappa = SelectMapSceneMaps.Maps() };
        var manager = scene.CreateObject("GestioneSelezioneMappa");
        var gestione = new GestioneSelezioneMappa { cameraOptions = MenuScenes.OptionsCamera(scene) };

        SelectMapSceneMaps.Build(canvas, settings, gestione);
        SelectMapScenePlayers.Build(canvas, settings);

        var back = IconButton(canvas, BackButtonName, TopLeft, new Vector2(104, -112), IconId.Back);
        back.OnClick.AddListener(() => settings.Indietro(back.Object));
        back.Object.SetActive(false);
        settings.BackButton = back.Object;
        gestione.pulsanteIndietro = back.Object;

        var options = IconButton(canvas, "Pulsante Opzioni", TopRight, new Vector2(-104, -112), IconId.Options);
        options.OnClick.AddListener(gestione.ShowMenu);

        manager.AddComponent(gestione);
        manager.AddComponent<DragThresholdUtil>();
        manager.AddComponent(new SelectMapKeys { settings = settings });
        scene.CreateObject(PlayerNumberScript.ObjectName).AddComponent(settings);
    }
}
