using Crossmere.Engine.Input;
using Crossmere.Engine.Rendering;

namespace Crossmere.Engine.UI;

/// <summary>
/// A one-line text field. A press focuses it and selects the whole text, so typing replaces it;
/// backspace removes a whole text element; Enter (or a press elsewhere) ends the edit. The
/// length limit counts text elements, so a letter with its marks or an emoji counts once.
/// </summary>
public sealed class TextInput : Selectable, IPointerClickHandler
{
    private string _text = "";
    private float _blink;

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Fired when an edit ends, with the text.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Fired after Enter ended the edit: the player means "done, go on".</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>The label that shows the text (usually a child).</summary>
    public TextLabel? TextComponent { get; set; }

    /// <summary>Shown while the text is empty (usually a grey hint label).</summary>
    public UiGraphic? Placeholder { get; set; }

    /// <summary>Most text elements allowed; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    public Color CaretColor { get; set; } = new(0.1f, 0.1f, 0.15f);
    public Color SelectionColor { get; set; } = new(0.45f, 0.65f, 1f, 0.35f);
    public float CaretWidth { get; set; } = 4f;

    /// <summary>Seconds per blink phase (shown, then hidden).</summary>
    public float CaretBlinkSeconds { get; set; } = 0.53f;

    public bool IsFocused { get; private set; }

    /// <summary>The whole text is selected: the next letter replaces it.</summary>
    public bool AllSelected { get; private set; }

    internal bool CaretVisible => IsFocused && !AllSelected && (_blink % (2 * CaretBlinkSeconds)) < CaretBlinkSeconds;

    /// <summary>The text exactly as typed; setting it reports the change like typing does.</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal))
                return;
            _text = value;
            Refresh();
            OnValueChanged.Invoke(_text);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        _text = value ?? "";
        Refresh();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // Focus comes with the press (see the event system); a click needs nothing more.
    }

    /// <summary>Starts editing with the whole text selected.</summary>
    public void Focus()
    {
        if (!IsInteractable)
            return;
        IsFocused = true;
        AllSelected = _text.Length > 0;
        _blink = 0;
    }

    /// <summary>Ends editing and reports the text.</summary>
    public void EndEdit()
    {
        if (!IsFocused)
            return;
        IsFocused = false;
        AllSelected = false;
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Applies this frame's keys and typed text; called by the event system while focused.</summary>
    internal void ProcessKeys(InputState input)
    {
        if (!IsFocused)
            return;
        if (!IsInteractable)
        {
            EndEdit();
            return;
        }

        var text = _text;
        if (input.KeyPressed(Key.Backspace) || input.KeyPressed(Key.Delete))
        {
            if (AllSelected)
                text = "";
            else
                for (var i = input.KeyPresses(Key.Backspace); i > 0 && text.Length > 0; i--)
                    text = text[..TextTools.LastTextElementStart(text)];
            AllSelected = false;
            _blink = 0;
        }

        var typed = input.TypedText;
        if (typed.Length > 0)
        {
            if (AllSelected)
                text = "";
            AllSelected = false;
            text = Append(text, typed);
            _blink = 0;
        }

        if (!ReferenceEquals(text, _text))
            Text = text;

        if (input.KeyPressed(Key.Enter))
        {
            EndEdit();
            OnSubmit.Invoke(_text);
        }
        else if (input.KeyPressed(Key.Escape))
        {
            EndEdit();
        }
    }

    private string Append(string text, string typed)
    {
        var sb = new System.Text.StringBuilder(text, text.Length + typed.Length);
        var elements = CharacterLimit > 0 ? TextTools.CountTextElements(text) : 0;
        var rest = typed.AsSpan();
        while (!rest.IsEmpty)
        {
            var len = System.Globalization.StringInfo.GetNextTextElementLength(rest);
            var element = rest[..len];
            rest = rest[len..];
            // Control characters are keys, not letters (a host may pass Enter or Tab through as text).
            if (element.Length == 1 && char.IsControl(element[0]))
                continue;
            if (CharacterLimit > 0 && elements >= CharacterLimit)
                break;
            // A combining mark typed alone joins the element before it, which is not a new element.
            var before = sb.Length;
            sb.Append(element);
            if (CharacterLimit > 0)
                elements = TextTools.CountTextElements(sb.ToString());
            if (CharacterLimit > 0 && elements > CharacterLimit)
            {
                sb.Length = before;
                break;
            }
        }

        return sb.ToString();
    }

    private void Refresh()
    {
        if (TextComponent != null)
            TextComponent.Text = _text;
        if (Placeholder != null)
            Placeholder.Enabled = _text.Length == 0;
    }

    internal override void Tick(float realSeconds)
    {
        _blink += realSeconds;
        if (Placeholder != null)
            Placeholder.Enabled = _text.Length == 0;
        if (TextComponent != null && !string.Equals(TextComponent.Text, _text, StringComparison.Ordinal))
            TextComponent.Text = _text;
    }

    /// <summary>The caret and the selection, over the text label drawn just before.</summary>
    internal void DrawOverlay(DrawList list)
    {
        var label = TextComponent;
        if (!IsFocused || label == null || !label.IsActive)
            return;
        if (AllSelected && label.Lines.Count > 0)
        {
            var min = label.LastTextMinTarget;
            var max = label.LastTextMaxTarget;
            list.AddQuad(null, min, new System.Numerics.Vector2(max.X, min.Y), max, new System.Numerics.Vector2(min.X, max.Y), SelectionColor);
        }
        else if (CaretVisible)
        {
            var top = label.LastEndTarget;
            var h = label.LastLineHeightTarget;
            var x = top.X + CaretWidth * 0.5f;
            list.AddLine(new System.Numerics.Vector2(x, top.Y + h * 0.1f), new System.Numerics.Vector2(x, top.Y + h * 0.9f), CaretWidth, CaretColor);
        }
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        EndEdit();
    }
}
