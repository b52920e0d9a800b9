using System.Numerics;
using Crossmere.Engine.Input;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Scenes;

namespace Crossmere.Game.Setup;

/// <summary>
/// Plays the setup screen as a person would, through the real input: it browses to a random map
/// (by the buttons, by a drag of the carousel or by the keys), sets time attack at random,
/// takes a symbol for every player, sometimes types a name, and presses start; a bot that uses
/// the keys moves through the player panel with Tab and presses with Space, as a keyboard player does. Every choice comes
/// from the game's seeded random source, so a seed replays the same setup.
/// </summary>
public sealed class SetupAutoplayBot : Component
{
    /// <summary>Game seconds between two actions, so each step can be seen.</summary>
    public float Pause = 0.35f;

    private static readonly string[] Names = ["Ada", "Bo", "Cyd", "Dana", "Émile", "Ilse", "Kai", "Noor", "Ravi", "Zoë"];

    /// <summary>How the bot browses the maps on a visit.</summary>
    public enum Way
    {
        Buttons,
        Drag,
        Keys,
    }

    private readonly Queue<Action<InputState>> _gesture = new();
    private PlayerNumberScript? _visit;
    private int _targetMap;
    private bool _timeAttack;
    private Way _way;
    private bool[] _typeName = [];
    private float _waited;

    /// <summary>The map this visit is heading for, and how it gets there.</summary>
    public int TargetMap => _targetMap;

    public Way Browsing => _way;

    protected override void Update()
    {
        var input = Context.Input;
        if (_gesture.TryDequeue(out var step))
        {
            step(input);
            return;
        }

        var settings = Context.Scenes.FindObjectOfType<PlayerNumberScript>();
        if (settings is not { IsActive: true } || settings.panelMappa is not { IsAlive: true } mapPanel)
            return;
        if (!ReferenceEquals(settings, _visit))
            Plan(settings);
        _waited += Context.Time.DeltaTime;
        if (_waited < Pause)
            return;
        _waited = 0;
        if (mapPanel.ActiveSelf)
            OnMapPanel(settings, mapPanel);
        else if (settings.UISelezionePlayer is { ActiveSelf: true })
            OnPlayerPanel(settings);
    }

    private void Plan(PlayerNumberScript settings)
    {
        _visit = settings;
        var random = Context.Random;
        _targetMap = random.Range(0, Math.Max(1, settings.mappa.Length));
        _timeAttack = random.Range(0, 2) == 1;
        _way = (Way)random.Range(0, 3);
        _typeName = new bool[PlayerNumberScript.RowNames.Count];
        for (var i = 0; i < _typeName.Length; i++)
            _typeName[i] = random.Range(0, 3) == 0;
        _waited = 0;
        Context.Log.Info($"The setup bot heads for map {_targetMap} by {_way.ToString().ToLowerInvariant()}, time attack {(_timeAttack ? "on" : "off")}.");
    }

    private void OnMapPanel(PlayerNumberScript settings, SceneObject mapPanel)
    {
        var carousel = settings.scrollRectScript;
        if (!settings.InteractionButtonMap || carousel is { dragging: true } || !Settled(carousel))
            return;
        if (settings.TimeAttackActive != _timeAttack)
        {
            if (_way == Way.Keys)
                Press(Key.T);
            else
                Tap(settings.refButtonTimeAttack?.Object);
        }
        else if (settings.mapNumber != _targetMap)
        {
            switch (_way)
            {
                case Way.Keys:
                    Press(Key.Right);
                    break;
                case Way.Drag when carousel != null:
                    DragLeft(carousel.Object);
                    break;
                default:
                    Tap(mapPanel.FindChild(SelectMapScene.NextMapName));
                    break;
            }
        }
        else if (_way == Way.Keys)
            Press(Key.Enter);
        else
            Tap(mapPanel.FindChild(SelectMapScene.ConfirmMapName));
    }

    private void OnPlayerPanel(PlayerNumberScript settings)
    {
        var free = Array.IndexOf(settings.playerDisponibili, PlayerNumberScript.FreeSlot);
        if (free >= 0 && settings.Picker is { } picker)
        {
            // A random symbol nobody holds (its badge is hidden); by keys, the first one Tab reaches.
            var open = new List<SceneObject>(3);
            for (var k = 0; k < picker.ChildCount; k++)
                if (picker.GetChild(k) is { ChildCount: > 1 } group && !group.GetChild(1).ActiveSelf)
                    open.Add(group);
            if (open.Count == 0)
                return;
            if (_way != Way.Keys)
                Tap(open[Context.Random.Range(0, open.Count)]);
            else if (open.Exists(g => ReferenceEquals(Context.Ui.Focused?.Object, g)))
                Press(Key.Space);
            else
                Press(Key.Tab);
            return;
        }

        for (var i = 0; i < settings.playerNumber && i < _typeName.Length; i++)
        {
            if (!_typeName[i] || settings.campoNomePlayer[i]?.FindChild(PlayerNumberScript.NameInputName) is not { } field)
                continue;
            if (_way == Way.Keys && !ReferenceEquals(Context.Ui.Focused?.Object, field))
            {
                Press(Key.Tab);
                return;
            }

            // A field the keyboard reaches is already being edited; one the pointer reaches is tapped.
            _typeName[i] = false;
            var name = Names[Context.Random.Range(0, Names.Length)];
            if (_way != Way.Keys)
                Tap(field);
            _gesture.Enqueue(s => s.InjectTextNextFrame(name));
            _gesture.Enqueue(s => s.InjectKeyNextFrame(Key.Enter));
            return;
        }

        if (!settings.ReadyToStart || settings.buttonAvviaPartita is not { } start)
            return;
        if (_way != Way.Keys)
            Tap(start);
        else
            Press(ReferenceEquals(Context.Ui.Focused?.Object, start) ? Key.Space : Key.Tab);
    }

    private static bool Settled(ScrollRectSnap_CS? carousel) =>
        carousel?.panel is not { } strip || carousel.bttn.Length == 0
        || MathF.Abs(strip.AnchoredPosition.X + carousel.bttn[carousel.minButtonNum].AnchoredPosition.X) < 1f;

    private void Press(Key key) => _gesture.Enqueue(s => s.InjectKeyNextFrame(key));

    private void Tap(SceneObject? target)
    {
        if (target == null || Context.Ui.ScreenCentreOf(target) is not { } p)
            return;
        _gesture.Enqueue(s => s.InjectNextFrame(new Touch(0, p, TouchPhase.Began)));
        _gesture.Enqueue(s => s.InjectNextFrame(new Touch(0, p, TouchPhase.Ended)));
    }

    // A finger drawn leftward across the strip, far enough to bring the next page in.
    private void DragLeft(SceneObject carousel)
    {
        if (Context.Ui.ScreenCentreOf(carousel) is not { } from)
            return;
        const int steps = 10;
        const float distance = 620f;
        _gesture.Enqueue(s => s.InjectNextFrame(new Touch(0, from, TouchPhase.Began)));
        for (var i = 1; i <= steps; i++)
        {
            var p = from - new Vector2(distance * i / steps, 0);
            _gesture.Enqueue(s => s.InjectNextFrame(new Touch(0, p, TouchPhase.Moved)));
        }

        var end = from - new Vector2(distance, 0);
        _gesture.Enqueue(s => s.InjectNextFrame(new Touch(0, end, TouchPhase.Ended)));
    }
}
