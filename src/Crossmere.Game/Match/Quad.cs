using Crossmere.Engine.Scenes;

namespace Crossmere.Game.Match;

/// <summary>One board cell: whether it is blacked out, whether it holds a symbol, and whose.</summary>
public sealed class Quad : Component
{
    /// <summary>Blacked out (map 1): never playable, counts as filled.</summary>
    public bool disabilitata;

    /// <summary>No symbol has been placed here.</summary>
    public bool empty = true;

    /// <summary>The owner's player index; meaningful only once <see cref="empty"/> is false.</summary>
    public int turn;

    public GameManagerScript? GMSinstance;

    protected override void Start() => GMSinstance = GameManagerScript.sharedInstance;

    /// <summary>The cell was tapped: claim it for the current player unless it is taken or play is locked.</summary>
    public void OnTap()
    {
        if (!empty)
            return;
        var gms = GMSinstance ?? GameManagerScript.sharedInstance;
        if (gms == null || gms.BloccoInterazione)
            return;
        empty = false;
        turn = gms.turn;
        var p = Object.Position;
        gms.AddCell((int)p.X, (int)p.Y);
    }
}
