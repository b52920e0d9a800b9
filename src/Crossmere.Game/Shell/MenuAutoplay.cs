using System.Numerics;
using Crossmere.Engine.Input;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Scenes;

namespace Crossmere.Game.Shell;

/// <summary>
/// The autoplay bot's hands in the menus: on the start screen it presses play through the input
/// as a person would (a credit is spent, or the house video plays and is watched to its end); on
/// the results screen it presses the back key. The match itself is played by the match's bot.
/// </summary>
public sealed class MenuAutoplay : Component
{
    /// <summary>Game seconds the bot waits on a screen before pressing, so each is seen.</summary>
    public float Pause = 1.2f;

    /// <summary>The run went through the start screen: matches end back there.</summary>
    public bool SawMenus { get; private set; }

    /// <summary>Plays the bot has started from the start screen.</summary>
    public int PlaysPressed { get; private set; }

    private Scene? _scene;
    private float _waited;
    private Vector2? _lift;

    protected override void Update()
    {
        var input = Context.Input;
        if (_lift is { } point)
        {
            _lift = null;
            input.InjectNextFrame(new Touch(0, point, TouchPhase.Ended));
            return;
        }

        var scene = Context.Scenes.ActiveScene;
        if (!ReferenceEquals(scene, _scene))
        {
            _scene = scene;
            _waited = 0;
        }

        if (scene == null || Context.Scenes.PendingLoad != null || Context.Ads.IsShowing
            || Context.Scenes.FindObjectOfType<Manager_CanvasOptions>() is { IsOpen: true })
            return;
        _waited += Context.Time.DeltaTime;
        if (_waited < Pause)
            return;
        _waited = 0;
        switch (scene.Name)
        {
            case SceneNames.Start:
                SawMenus = true;
                if (Context.Scenes.IsRegistered(SceneNames.SelectMap) && Context.Scenes.Find("[UI]/Canvas Start/" + StartScene.PlayButtonName) is { } play && Tap(play))
                    PlaysPressed++;
                break;
        }
    }

    /// <summary>A touch at the centre of a control, down in the next frame and up in the one after.</summary>
    private bool Tap(SceneObject control)
    {
        var rect = control.GetComponent<RectTransform>();
        var canvas = control.GetComponentInParent<Engine.UI.Canvas>();
        if (rect == null || canvas == null)
            return false;
        var point = canvas.GetMapping(Context.Ui.ScreenSize).ToTarget(rect.CanvasCenter);
        Context.Input.InjectNextFrame(new Touch(0, point, TouchPhase.Began));
        _lift = point;
        return true;
    }
}
