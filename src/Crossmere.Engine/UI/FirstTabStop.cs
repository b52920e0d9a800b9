using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.UI;

/// <summary>Puts a screen's first Tab on its main action (the control on this object), whatever comes first in reading order.</summary>
public sealed class FirstTabStop : Component
{
    protected internal override void Start()
    {
        if (Object.GetComponent<Selectable>() is { } control)
            Context.Ui.SetLandingFocus(control);
    }
}
