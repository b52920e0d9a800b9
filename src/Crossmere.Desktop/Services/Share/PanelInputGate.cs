using System.Numerics;
using Crossmere.Engine.Input;

namespace Crossmere.Desktop.Services.Share;

/// <summary>
/// Stands between the window's input and the game while a desktop panel is open: the frame's
/// touches, clicks, keys and typed text go to the panel alone, and the game sees a pointer far
/// off screen with nothing pressed, so neither a tap nor the back key reaches the scene below.
/// </summary>
internal sealed class PanelInputGate(IInputSource? inner) : IInputSource
{
    private static readonly Vector2 s_nowhere = new(-100_000f, -100_000f);

    public IInputSource? Inner { get; set; } = inner;

    /// <summary>True while a panel holds the input.</summary>
    public bool Captured { get; set; }

    /// <summary>The input of the latest captured frame.</summary>
    public InputState PanelInput { get; } = new();

    // Set when this frame's input went to the panel, so a panel opened during a frame never acts
    // on input left over from an earlier one.
    private bool _fresh;

    public void ReadFrame(InputState state)
    {
        if (!Captured)
        {
            Inner?.ReadFrame(state);
            return;
        }

        PanelInput.BeginFrame();
        Inner?.ReadFrame(PanelInput);
        state.SetPointer(s_nowhere, held: false, wentDown: false, wentUp: false);
        _fresh = true;
    }

    /// <summary>True once per captured frame: the panel input belongs to the frame now running.</summary>
    public bool TakeFresh()
    {
        var fresh = _fresh;
        _fresh = false;
        return fresh;
    }
}
