using Crossmere.Engine.Input;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;

namespace Crossmere.Game.Setup;

/// <summary>
/// The setup screen's own keys: on the map panel Left and Right browse the maps, T switches time
/// attack and Enter confirms the map; on the player panel Enter starts the match once everyone
/// holds a symbol. Keys the interface took (a name being typed, a focused control pressed) are
/// left alone.
/// </summary>
public sealed class SelectMapKeys : Component
{
    public PlayerNumberScript? settings;

    protected override void Update()
    {
        var input = Context.Input;
        // The options overlay, when open over the screen, has the keys.
        if (settings == null || Context.Ui.KeysTaken || Shell.Manager_CanvasOptions.OwnsBackKey(Context))
            return;
        if (settings.panelMappa is { ActiveSelf: true })
        {
            if (input.KeyPressed(Key.Right))
                settings.MappaSuccessiva();
            else if (input.KeyPressed(Key.Left))
                settings.MappaPrecedente();
            if (input.KeyPressed(Key.T))
                settings.SwitchTimeAttack();
            if (input.KeyPressed(Key.Enter))
                settings.SelectMap();
        }
        else if (input.KeyPressed(Key.Enter))
            settings.Conferma();
    }
}
