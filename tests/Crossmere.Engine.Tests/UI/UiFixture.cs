using System.Numerics;
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;

namespace Crossmere.Engine.Tests.UI;

/// <summary>A headless game with one scene holding a 1080 x 1920 overlay canvas, driven through the real input path.</summary>
internal sealed class UiFixture
{
    public UiFixture(Action<SceneObject> build)
    {
        Host = new HeadlessHost();
        Host.Register("Ui", scene =>
        {
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            build(canvas);
        });
        Host.Load("Ui");
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public UiEventSystem Ui => Host.Context.Ui;

    /// <summary>A child with a rectangle of <paramref name="size"/> whose centre is at the screen point <paramref name="screenCenter"/>.</summary>
    public static SceneObject Box(SceneObject parent, string name, Vector2 screenCenter, Vector2 size)
    {
        var obj = parent.AddChild(name);
        obj.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(screenCenter.X, 1920 - screenCenter.Y), size);
        return obj;
    }

    public void Press(Vector2 p)
    {
        Host.Input.Press(p);
        Host.Step();
    }

    public void Move(Vector2 p)
    {
        Host.Input.Drag(p);
        Host.Step();
    }

    public void Release(Vector2 p)
    {
        Host.Input.Release(p);
        Host.Step();
    }

    /// <summary>The mouse over a point, no button held.</summary>
    public void Hover(Vector2 p)
    {
        Host.Input.Enqueue(s => s.SetPointer(p, held: false, wentDown: false, wentUp: false));
        Host.Step();
    }

    public void Tap(Vector2 p) => Host.Tap(p);
}
