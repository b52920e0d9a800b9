using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Art;

namespace Crossmere.Game.Shell;

/// <summary>
/// A short line on screen that says what an action did (the scores were deleted, a page could not
/// be opened): shown at once, gone by itself a few seconds later, whatever is open below it.
/// </summary>
public sealed class Notice : Component
{
    public const float Seconds = 3f;

    public TextLabel? label;

    public bool Showing => Object.GetChild(0).ActiveSelf;

    public string Text => label?.Text ?? "";

    public void Show(string text, bool problem = false)
    {
        if (label == null)
            return;
        label.Text = text;
        label.Color = problem ? Palette.Gold : Palette.Text;
        Object.GetChild(0).SetActive(true);
        CancelInvoke(nameof(Hide));
        Invoke(nameof(Hide), Hide, Seconds);
    }

    public void Hide() => Object.GetChild(0).SetActive(false);
}
