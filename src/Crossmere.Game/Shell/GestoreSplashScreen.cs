using Crossmere.Engine.Scenes;
using Crossmere.Game.Scenes;

namespace Crossmere.Game.Shell;

/// <summary>The splash: when its presentation ends, "Start" follows a second later.</summary>
public sealed class GestoreSplashScreen : Component
{
    public const float DelaySeconds = 1f;

    private bool _loading;

    /// <summary>The presentation has ended: the start screen loads after <see cref="DelaySeconds"/>.</summary>
    public void CambiaLivello()
    {
        if (!IsInvoking(nameof(CaricaLivello)))
            Invoke(nameof(CaricaLivello), CaricaLivello, DelaySeconds);
    }

    public void CaricaLivello()
    {
        if (_loading)
            return;
        _loading = true;
        CancelInvoke();
        Context.Scenes.LoadScene(SceneNames.Start);
    }
}
