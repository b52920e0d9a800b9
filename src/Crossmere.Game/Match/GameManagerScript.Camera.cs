/*
 * Moves play from a full mini-grid to the next with a pooled routine that steps through stages.
 * MoveCamera rents and starts it; MoveNext picks the target slot, ends the match when none is
 * left, and otherwise calls OpenNext after the wait and any glide. PositionCamera records where
 * the camera belongs: the glide runs only if the camera stands there, so a camera placed elsewhere
 * is not moved.
 */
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

    private readonly RoutinePool<GridAdvance> _advances = new(1);

    /// <summary>Starts the advance from the full mini-grid at play slot <paramref name="i"/>.</summary>
    public void MoveCamera(int i) => StartSequence(_advances.Rent().Begin(this, i));

    /// <summary>
    /// The limit applies to the squared distance, so 1e-10 means less than 0.00001 units apart.
    /// </summary>
    private static bool SamePlace(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private sealed class GridAdvance : Routine
    {
        private enum Stage { Close, Glide, Gliding, Open, Done }

        private GameManagerScript? _owner;
        private int _from, _to;
        private Stage _stage;
        private Vector3 _start, _end;
        private float _progress;

        /// <summary>
        /// Instances are reused, so the stage must be reset here; the other fields are set by the
        /// stages before they are read.
        /// </summary>
        public GridAdvance Begin(GameManagerScript owner, int from)
        {
            _owner = owner;
            _from = from;
            _stage = Stage.Close;
            return this;
        }

        public override bool MoveNext()
        {
            var m = _owner!;
            switch (_stage)
            {
                case Stage.Close:
                    _to = _from + 1;
                    if (_to < m.arrayMinigriglie.Length && m.arrayMinigriglie[_to] == null)
                        _to = _from + 2;
                    // With nine slots, leaving slot 8 gives 9 > 8: the match ends at once, with no
                    // wait and no closing of the last mini-grid.
                    if (_to > m.MAX_GRIGLIE - 1)
                    {
                        m.EndMatch();
                        return false;
                    }

                    m.CloseGrid(m.arrayMinigriglie[_from]);
                    _stage = Stage.Glide;
                    Current = Wait.Seconds(AdvanceWait);
                    return true;

                case Stage.Glide:
                    var next = m.arrayMinigriglie[_to]!;
                    var cam = m.mainCamera;
                    if (cam != null && SamePlace(cam.Position, m.PositionCamera))
                    {
                        // If the block being left is missing, the two offsets cancel and the glide
                        // starts from the camera's own position.
                        _start = (m.arrayMinigriglie[_from]?.Position ?? cam.Position - CameraOffset) + CameraOffset;
                        _end = next.Position + CameraOffset;
                        m.PositionCamera = _end;
                        _progress = 0;
                        _stage = Stage.Gliding;
                        goto case Stage.Gliding;
                    }

                    m.PositionCamera = next.Position + CameraOffset;
                    goto case Stage.Open;

                case Stage.Gliding:
                    // Frames of 0.1 s add 0.4 each: 0.4, 0.8, then 1.2, which the Lerp caps at 1
                    // so the camera cannot overshoot. The block opens on the following step.
                    _progress += m.Context.Time.DeltaTime / GlideSeconds;
                    m.mainCamera!.Position = Vector3.Lerp(_start, _end, Math.Min(_progress, 1f));
                    if (_progress >= 1)
                        _stage = Stage.Open;
                    Current = Wait.Frame;
                    return true;

                case Stage.Open:
                    _stage = Stage.Done;
                    m.OpenNext(_to);
                    return false;

                default:
                    return false;
            }
        }

        /// <summary>
        /// Drops the match, so the idle pooled routine does not keep it alive.
        /// </summary>
        protected override void Ended() => _owner = null;
    }

    /// <summary>The advance's end: open mini-grid <paramref name="n"/> at its place and hand out the next turn.</summary>
    private void OpenNext(int n)
    {
        var next = arrayMinigriglie[n]!;
        var cam = mainCamera;
        OpenGrid(next);
        if (cam != null && SamePlace(cam.Position, PositionCamera))
            cam.Position = next.Position + CameraOffset;
        if (grigliaFocus != null)
            grigliaFocus.Position = next.Position;
        Rules.EnterSlot(n);
        // With three players the turn comes from DrawTurn and the dice canvas is shown;
        // AutoplayBot.CanTap refuses taps while that canvas is active.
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
