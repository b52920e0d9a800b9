using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;

namespace Crossmere.Game.Shell;

/// <summary>
/// The how-to-play pages: one shown at a time, stepped with the arrows or the Left and Right keys,
/// the dots marking where the reader is. An arrow that leads nowhere is not shown.
/// </summary>
public sealed class HowToPlay : Component
{
    public const string ObjectName = "HowToPlay";

    public SceneObject[] pages = [];
    public UiImage[] dots = [];
    public Selectable? previous;
    public Selectable? next;
    public Color dotOn = Color.White;
    public Color dotOff = new(1, 1, 1, 0.3f);

    public int Page { get; private set; }

    /// <summary>Shows the pages from the first.</summary>
    public void Open()
    {
        Object.SetActive(true);
        Show(0);
        if (Context.Ui.FocusRingVisible)
            Context.Ui.SetFocus(next);
    }

    public void Next() => Show(Page + 1);

    protected override void Update()
    {
        var input = Context.Input;
        if (Context.Ui.KeysTaken)
            return;
        if (input.KeyPressed(Engine.Input.Key.Right))
            Next();
        else if (input.KeyPressed(Engine.Input.Key.Left))
            Previous();
    }

    public void Previous() => Show(Page - 1);

    private void Show(int page)
    {
        if (pages.Length == 0)
            return;
        Page = Math.Clamp(page, 0, pages.Length - 1);
        for (var i = 0; i < pages.Length; i++)
            pages[i].SetActive(i == Page);
        for (var i = 0; i < dots.Length; i++)
            dots[i].Color = i == Page ? dotOn : dotOff;
        previous?.Object.SetActive(Page > 0);
        next?.Object.SetActive(Page < pages.Length - 1);
        // The keyboard stays on an arrow that still leads somewhere.
        if (Context.Ui.Focused is { } focused && (focused == next || focused == previous) && !focused.IsActive)
            Context.Ui.SetFocus(focused == next ? previous : next, Context.Ui.FocusRingVisible);
    }
}
