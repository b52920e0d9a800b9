using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.Timing;
using Crossmere.Game.Scoring;

namespace Crossmere.Game.Match;

// What a scored line looks like: its symbols turn one by one, a stroke sweeps along it, and a
// popup flies the points to the scorer's panel.
public sealed partial class GameManagerScript
{
    public const float RowStep = 0.25f;
    public const float StrokeSeconds = 0.25f;

    /// <summary>Turns an accepted line's symbols into the line look one by one, with a stroke along it.</summary>
    public void RowAnimation(List<SceneObject> tempList) => StartSequence(RowSequence(tempList));

    private IEnumerator<Wait> RowSequence(List<SceneObject> tempList)
    {
        StartSequence(LineSequence(tempList[0], tempList[^1]));
        var cells = tempList.ToArray();
        foreach (var cell in cells)
        {
            SymbolOf(cell)?.rowState();
            yield return Wait.Seconds(RowStep);
        }
    }

    /// <summary>A stroke that grows from one cell to the other, then shrinks into the far end.</summary>
    public void LineAnimation(SceneObject startPosition, SceneObject endPosition) =>
        StartSequence(LineSequence(startPosition, endPosition));

    private IEnumerator<Wait> LineSequence(SceneObject startPosition, SceneObject endPosition)
    {
        if (scoreLine == null)
            yield break;
        var copy = CopyOf(scoreLine);
        var line = copy.GetComponent<LineRenderer>()!;
        line.Enabled = true;
        var near = new Vector3(0, 0, -1);
        var from = startPosition.Position + near;
        var to = endPosition.Position + near;
        line.SetPosition(0, from);
        line.SetPosition(1, from);
        line.Color = playerColors[turn].WithAlpha(0.5f);
        var j = 0f;
        do
        {
            j += Context.Time.DeltaTime / StrokeSeconds;
            line.SetPosition(1, Vector3.Lerp(from, to, Math.Clamp(j, 0, 1)));
            yield return Wait.Frame;
        }
        while (j < 1);

        j = 0;
        do
        {
            j += Context.Time.DeltaTime / StrokeSeconds;
            line.SetPosition(0, Vector3.Lerp(line.GetPosition(0), to, Math.Clamp(j, 0, 1)));
            yield return Wait.Frame;
        }
        while (j < 1);

        line.Enabled = false;
        Context.Scenes.Destroy(copy);
    }

    /// <summary>Panel slot i shows player (i + turn) mod the player count: the current player first.</summary>
    public void UpdateScoreGUI()
    {
        for (var i = 0; i < MAX_GIOCATORI; i++)
        {
            var p = (i + turn) % MAX_GIOCATORI;
            scoreText[i].Text = ScoreText(score[p]);
            symbolBackground[i].Color = playerColors[p];
            symbol[i].Sprite = playerSprites[p];
        }
    }

    private void SpawnScorePopup(int amount, Vector3 position)
    {
        if (ScoreAnimation == null)
            return;
        var popup = ScoreAnimation.Instantiate(Object.Scene!);
        popup.Position = position;
        popup.LocalEulerAngles = Vector3.Zero;
        var anim = popup.GetComponent<ScoreAnimScript>()!;
        anim.ScoreToShow = amount;
        anim.PositionToGo = UiToWorld(scoreText[0].Object.Parent!, position.Z);
        anim.SymbolBackground = symbolBackground[0].Object;
        anim.ScoreTextParent = scoreText[0].Object.Parent;
    }
}

public sealed partial class GameManagerScript
{
    /// <summary>
    /// Where a window-overlay UI element appears in the world, seen through the main camera, at
    /// depth <paramref name="z"/>: the popup flies from the board to the panel on screen.
    /// </summary>
    private Vector3 UiToWorld(SceneObject element, float z)
    {
        var rect = element.GetComponent<Crossmere.Engine.UI.RectTransform>();
        var canvas = element.GetComponentInParent<Crossmere.Engine.UI.Canvas>();
        var camera = Camera.FindMain(Context.Scenes.Loaded);
        if (rect == null || canvas == null || camera == null)
            return element.Position;
        var target = canvas.GetMapping(Camera.WindowSize).ToTarget(rect.CanvasCenter);
        var world = camera.ScreenToWorld(target);
        return new Vector3(world.X, world.Y, z);
    }

    /// <summary>A fresh stroke object like the "ScoreLine" model: same width and drawing layer.</summary>
    private SceneObject CopyOf(SceneObject model)
    {
        var copy = new SceneObject(model.Name + " (copy)");
        var source = model.GetComponent<LineRenderer>();
        var line = copy.AddComponent<LineRenderer>();
        if (source != null)
        {
            line.Width = source.Width;
            line.SortingLayerName = source.SortingLayerName;
            line.SortingOrder = source.SortingOrder;
        }

        Object.Scene!.Add(copy);
        return copy;
    }
}
