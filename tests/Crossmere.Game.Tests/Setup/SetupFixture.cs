using System.Numerics;
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Input;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Match;
using Crossmere.Game.Scenes;
using Crossmere.Game.Setup;

namespace Crossmere.Game.Tests.Setup;

/// <summary>The real "SelectMap" scene, headless, driven by taps at its controls' screen points and by keys.</summary>
public sealed class SetupFixture
{
    public SetupFixture(int seed = 1)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { Seed = seed });
        SceneCatalog.RegisterAll(Host.Scenes);
        Host.Scenes.UnknownSceneRequested = name =>
        {
            UnknownLoads.Add(name);
            return true;
        };
        Host.Load(SceneNames.SelectMap);
        Host.Step();
        Settle();
    }

    public HeadlessHost Host { get; }
    public List<string> UnknownLoads { get; } = [];

    public PlayerNumberScript Settings => Host.Scenes.FindObjectOfType<PlayerNumberScript>()!;
    public ScrollRectSnap_CS Carousel => Settings.scrollRectScript!;
    public float StripX => Carousel.panel!.AnchoredPosition.X;

    /// <summary>The first object of that name in the loaded scenes, shown or not.</summary>
    public SceneObject Obj(string name)
    {
        foreach (var scene in Host.Scenes.Loaded)
            foreach (var root in scene.Roots)
                if (Search(root, name) is { } hit)
                    return hit;
        throw new InvalidOperationException($"no object {name}");
    }

    private static SceneObject? Search(SceneObject obj, string name)
    {
        if (obj.Name == name)
            return obj;
        foreach (var child in obj.Children)
            if (Search(child, name) is { } hit)
                return hit;
        return null;
    }

    public SceneObject Group(int symbol) => Obj(PlayerNumberScript.PickerName).GetChild(symbol);

    public SceneObject Badge(int symbol) => Group(symbol).GetChild(1);

    public string BadgeText(int symbol) => Badge(symbol).GetComponentInChildren<TextLabel>(includeInactive: true)!.Text;

    public bool Shown(string name) => Obj(name).ActiveInHierarchy;

    public Vector2 Centre(SceneObject obj) =>
        Host.Context.Ui.ScreenCentreOf(obj) ?? throw new InvalidOperationException($"{obj.Path} is not shown");

    /// <summary>A tap on a control at its centre, through the real input path.</summary>
    public void Tap(SceneObject obj) => Host.Tap(Centre(obj));

    public void Tap(string name) => Tap(Obj(name));

    public void Key(Key key, bool shift = false) => Host.PressKey(key, shift);

    public void TapSymbol(int symbol) => Tap(Group(symbol));

    /// <summary>Frames until the carousel has glided onto its page and unlocked the map buttons.</summary>
    public void Settle()
    {
        Assert.True(Host.RunUntil(() => Settings.InteractionButtonMap, 600), "the carousel never settled");
        var target = -Carousel.bttn[Carousel.minButtonNum].AnchoredPosition.X;
        Assert.True(Host.RunUntil(() => StripX == target, 600), "the strip never landed on its page");
    }

    /// <summary>Drags the strip by <paramref name="dx"/> screen pixels across the carousel, in steps, and lets go.</summary>
    public void Drag(float dx, int steps = 10)
    {
        var from = Centre(Obj("Carousel"));
        Host.Input.Press(from);
        for (var i = 1; i <= steps; i++)
            Host.Input.Drag(from + new Vector2(dx * i / steps, 0));
        Host.Input.Release(from + new Vector2(dx, 0));
        Host.PlayScript();
    }

    /// <summary>Confirms the map on show and takes symbols in the given order.</summary>
    public void ConfirmAndTake(params int[] symbols)
    {
        Tap("Conferma Mappa");
        foreach (var s in symbols)
            TapSymbol(s);
    }
}
