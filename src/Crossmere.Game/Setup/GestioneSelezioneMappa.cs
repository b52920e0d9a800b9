using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;

namespace Crossmere.Game.Setup;

/// <summary>
/// The setup screen's back key and options button. The back key goes from the player panel back
/// to the map panel and from the map panel back to "Start".
/// </summary>
public sealed class GestioneSelezioneMappa : Component
{
    /// <summary>This scene's camera, for the options overlay.</summary>
    public SceneObject? cameraOptions;

    /// <summary>The player panel's back button.</summary>
    public SceneObject? pulsanteIndietro;

    protected override void Update()
    {
        // Escape that ended a name's edit has done its work.
        if (!Context.Input.BackKeyDown || Context.Ui.KeysTaken || Shell.Manager_CanvasOptions.OwnsBackKey(Context))
            return;
        if (Context.Scenes.FindObjectOfType<PlayerNumberScript>() is not { } settings)
            return;
        if (settings.panelMappa is { ActiveSelf: true })
            BackToStart();
        else
            settings.Indietro(pulsanteIndietro);
    }

    /// <summary>Leaves the setup screen for "Start" (the map panel's way back).</summary>
    public void BackToStart() => Context.Scenes.LoadScene(Scenes.SceneNames.Start);

    /// <summary>Opens the options overlay over this screen, putting the setup panel away while it shows.</summary>
    public void ShowMenu()
    {
        var settings = Context.Scenes.FindObjectOfType<PlayerNumberScript>();
        settings?.ApriMenu();
        Shell.Manager_CanvasOptions.Open(this, cameraOptions, () => settings?.ChiudiMenu());
    }
}
