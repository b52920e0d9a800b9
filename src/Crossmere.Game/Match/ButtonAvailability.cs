using Crossmere.Engine.Rendering;
using Crossmere.Engine.UI;

namespace Crossmere.Game.Match;

/// <summary>A match button that is only sometimes usable (undo, hint): unusable, its icon fades, so the state reads at a glance.</summary>
public static class ButtonAvailability
{
    public const float FadedIcon = 0.3f;

    public static void Show(Button button, bool usable)
    {
        if (button.Interactable == usable)
            return;
        button.Interactable = usable;
        if (button.Object.FindChild("Image")?.GetComponent<UiImage>() is { } icon)
            icon.Color = Color.White.WithAlpha(usable ? 1f : FadedIcon);
    }
}
