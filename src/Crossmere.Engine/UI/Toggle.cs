using System.Numerics;
using Crossmere.Engine.Rendering;

namespace Crossmere.Engine.UI;

/// <summary>
/// An on/off switch: a click flips it (while interactable) and reports the new value; its knob
/// slides between the off and on positions and its background takes the on or off colour.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private float _knobT;
    private bool _knobPlaced;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value)
                return;
            _isOn = value;
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the value without reporting it (for showing a stored setting).</summary>
    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    /// <summary>The knob that slides; optional.</summary>
    public RectTransform? Knob { get; set; }

    /// <summary>The knob's anchored position when off and when on.</summary>
    public Vector2 KnobOffPosition { get; set; }
    public Vector2 KnobOnPosition { get; set; }

    /// <summary>Seconds the knob takes to slide across.</summary>
    public float SlideSeconds { get; set; } = 0.12f;

    /// <summary>Shown only while on (a check mark); optional.</summary>
    public UiGraphic? Checkmark { get; set; }

    /// <summary>When set, the target graphic's colour follows the value.</summary>
    public Color? OnColor { get; set; }
    public Color? OffColor { get; set; }

    public void OnPointerClick(PointerEventData eventData) => Submit();

    internal override void Submit()
    {
        if (IsInteractable)
            IsOn = !IsOn;
    }

    internal override void Tick(float realSeconds)
    {
        var target = _isOn ? 1f : 0f;
        if (!_knobPlaced || SlideSeconds <= 0)
        {
            _knobT = target;
            _knobPlaced = true;
        }
        else
        {
            var step = realSeconds / SlideSeconds;
            _knobT = _knobT < target ? MathF.Min(target, _knobT + step) : MathF.Max(target, _knobT - step);
        }

        if (Knob is { IsAlive: true } knob)
        {
            var eased = _knobT * _knobT * (3 - 2 * _knobT);
            knob.AnchoredPosition = Vector2.Lerp(KnobOffPosition, KnobOnPosition, eased);
        }

        if (Checkmark != null)
            Checkmark.Enabled = _isOn;
        if (TargetGraphic is { } g && (_isOn ? OnColor : OffColor) is { } c)
            g.Color = c;
    }
}
