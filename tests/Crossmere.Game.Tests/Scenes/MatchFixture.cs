using Crossmere.Game.Rules;
using System.Numerics;
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Input;
using Crossmere.Engine.Physics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Game.Match;
using Crossmere.Game.Scenes;
using Crossmere.Game.Setup;

namespace Crossmere.Game.Tests.Scenes;

/// <summary>A headless match of "Game": the real scene, the real frame loop, touches at cells' screen points.</summary>
public sealed class MatchFixture
{
    public static readonly (string, string)[] TwoPlayers = [("Ada", SymbolNames.Circle), ("Bo", SymbolNames.Cross)];
    public static readonly (string, string)[] ThreePlayers =
        [("Ada", SymbolNames.Circle), ("Bo", SymbolNames.Cross), ("Cy", SymbolNames.Triangle)];

    public MatchFixture(int map = 2, bool timeAttack = false, int seed = 1, (string, string)[]? players = null,
        Action<HeadlessHost>? beforeLoad = null, Crossmere.Game.Rules.SeatKind[]? seats = null)
    {
        Host = new HeadlessHost(new HeadlessHostOptions { Seed = seed });
        Host.Register(SceneNames.Game, new GameScene().Build);
        beforeLoad?.Invoke(Host);
        Settings = MatchLaunch.CreateSettings(Host.Context, map,
            players ?? (map == 2 ? ThreePlayers : TwoPlayers), timeAttack, seats);
        Host.Load(SceneNames.Game);
        Gms = GameManagerScript.Live(Host.Context)!;
    }

    public HeadlessHost Host { get; }
    public PlayerNumberScript Settings { get; }
    public GameManagerScript Gms { get; }

    public Camera MainCamera => Camera.FindMain(Host.Scenes.Loaded)!;

    public Quad Cell(int x, int y) => Gms.quadArray[x, y]!;

    /// <summary>The screen point where cell (x, y) appears now.</summary>
    public Vector2 ScreenPoint(int x, int y) => MainCamera.WorldToScreen(new Vector3(x, y, 0));

    /// <summary>A person could tap now: no lock, no banner, no dice.</summary>
    public bool Ready => !Gms.BloccoInterazione && !Gms.TurnCanvas!.ActiveSelf && !Gms.DiceCanvas!.ActiveSelf;

    public bool Open(int x, int y) => Cell(x, y).Object.GetComponent<BoxCollider2D>()!.Enabled;

    public void WaitUntilReady()
    {
        Host.Step();
        Assert.True(Host.RunUntil(() => Ready, 60 * 30), "the board never opened for a tap");
    }

    /// <summary>A touch at the cell's screen point, down in one frame and up in the next.</summary>
    public void Tap(int x, int y) => Host.Tap(ScreenPoint(x, y));

    /// <summary>Waits until a tap is possible, taps, and waits until the move is over.</summary>
    public void Play(int x, int y)
    {
        WaitUntilReady();
        Tap(x, y);
        Assert.False(Cell(x, y).empty);
    }

    /// <summary>Cells of the mini-grid in play a person could tap now.</summary>
    public List<(int X, int Y)> PlayableCells()
    {
        var result = new List<(int, int)>();
        var grid = Gms.arrayMinigriglie[Gms.currentMinigriglia]!;
        for (var i = 0; i < 9; i++)
        {
            var cell = grid.GetChild(i);
            var q = cell.GetComponent<Quad>()!;
            if (q.empty && !q.disabilitata && cell.GetComponent<BoxCollider2D>()!.Enabled)
            {
                var p = cell.Position;
                result.Add(((int)p.X, (int)p.Y));
            }
        }

        return result;
    }

    public static void AddTouchFrame(HeadlessHost host, params Touch[] touches) =>
        host.Input.Enqueue(s =>
        {
            foreach (var t in touches)
                s.AddTouch(t);
        });

    /// <summary>Makes the last block of the ring full, in the scene and in the rules model, and ends the move there: the match is over.</summary>
    public static void EndNow(GameManagerScript gms)
    {
        gms.Rules.CurrentSlot = gms.arrayMinigriglie.Length - 1;
        var last = gms.arrayMinigriglie[^1]!;
        for (var i = 0; i < 9; i++)
        {
            var cell = last.GetChild(i);
            gms.Rules.BlackOut(Crossmere.Game.Rules.MatchRules.Index((int)cell.Position.X, (int)cell.Position.Y));
        }

        gms.CheckForCameraMovement();
    }
}
