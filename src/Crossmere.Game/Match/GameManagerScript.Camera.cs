using System.Numerics;
using Crossmere.Engine.Timing;

namespace Crossmere.Game.Match;

// The mini-grid advance: close the full block, wait, glide the camera to the next block, open it
// and hand out the next turn.
public sealed partial class GameManagerScript
{
    public const float AdvanceWait = 1f;
    public const float GlideSeconds = 0.25f;

    private static readonly Vector3 CameraOffset = new(0, 0, -10);

    /// <summary>Where the camera is meant to stand.</summary>
    public Vector3 PositionCamera;

    /// <summary>Starts the advance from the full mini-grid at play slot <paramref name="i"/>.</summary>
    public void MoveCamera(int i) => StartSequence(Advance(i));

    private static bool SamePlace(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private IEnumerator<Wait> Advance(int i)
    {
        var n = i + 1;
        if (n < arrayMinigriglie.Length && arrayMinigriglie[n] == null)
            n = i + 2;
        if (n > MAX_GRIGLIE - 1)
        {
            EndMatch();
            yield break;
        }

        var full = arrayMinigriglie[i];
        CloseGrid(full);
        yield return Wait.Seconds(AdvanceWait);

        var next = arrayMinigriglie[n]!;
        var cam = mainCamera;
        if (cam != null && SamePlace(cam.Position, PositionCamera))
        {
            var start = (full?.Position ?? cam.Position - CameraOffset) + CameraOffset;
            var end = next.Position + CameraOffset;
            PositionCamera = end;
            var progress = 0f;
            while (progress < 1)
            {
                progress += Context.Time.DeltaTime / GlideSeconds;
                cam.Position = Vector3.Lerp(start, end, Math.Min(progress, 1f));
                yield return Wait.Frame;
            }
        }
        else
        {
            PositionCamera = next.Position + CameraOffset;
        }

        OpenGrid(next);
        if (cam != null && SamePlace(cam.Position, PositionCamera))
            cam.Position = next.Position + CameraOffset;
        if (grigliaFocus != null)
            grigliaFocus.Position = next.Position;
        currentMinigriglia = n;
        Rules.CurrentSlot = n;
        if (MAX_GIOCATORI == 3)
        {
            NextTurn(DrawTurn(), true, false, true);
            DiceCanvas?.SetActive(true);
        }
        else
        {
            NextTurn(-1, false, true, true);
        }
    }
}
