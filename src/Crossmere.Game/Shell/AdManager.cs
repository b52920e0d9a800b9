using Crossmere.Engine.Scenes;
using Crossmere.Engine.Services;
using Crossmere.Engine.Timing;
using Crossmere.Game.Scenes;

namespace Crossmere.Game.Shell;

/// <summary>The rewarded video: a video watched to the end pays for one match in place of a credit.</summary>
public sealed class AdManager : Component
{
    /// <summary>The video service's game identifier; the run's service setting when the scene sets none.</summary>
    public string gameID = "";

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(gameID))
            gameID = ShellServices.Of(Context).Services.AdGameId;
        Context.Ads.Initialize(gameID, false);
    }

    /// <summary>Shows a video of placement <paramref name="zone"/> (empty: the default one) when one is ready; otherwise nothing happens.</summary>
    public void ShowAd(string zone)
    {
        if (Context.Ads.IsReady(zone))
            Context.Ads.Show(zone, AdCallbackhandler);
    }

    public void AdCallbackhandler(AdResult result)
    {
        // The player may have left the scene while the video played.
        if (!IsAlive || result != AdResult.Finished)
            return;
        Object.GetComponent<GestioneCrediti>()?.LoadLevel(SceneNames.SelectMap);
    }

    /// <summary>Stops game time while a video shows and gives it back afterwards (no flow of the game starts it).</summary>
    public IEnumerator<Wait> WaitForAd()
    {
        var scale = Context.Time.TimeScale;
        Context.Time.TimeScale = 0;
        yield return Wait.Frame;
        while (Context.Ads.IsShowing)
            yield return Wait.Frame;
        Context.Time.TimeScale = scale;
    }
}
