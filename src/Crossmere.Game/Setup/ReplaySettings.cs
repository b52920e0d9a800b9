using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Game.Match;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Setup;

/// <summary>
/// The setup of a stored match, as the replay hands it to the match scene: the story's names,
/// symbols and map. Every seat is played from the story and the clock never runs, so the replay
/// has no computer and no countdown; the setup a player left in "Player number" stays untouched.
/// </summary>
public sealed class ReplaySettings : IMatchSettings
{
    public ReplaySettings(MatchStory story)
    {
        var table = SymbolTable.Create();
        var n = story.Names.Length;
        playerNumber = n;
        playerNames = new string[n];
        playerColors = new Color[n];
        playerSprites = new Sprite?[n];
        playerDiceRot = new Vector3[n];
        cellImagePrefabs = new Template?[n];
        playerSeats = new SeatKind[n];
        for (var i = 0; i < n; i++)
        {
            var symbol = SymbolTable.IndexOf(i < story.Symbols.Length ? story.Symbols[i] : "");
            if (symbol < 0)
                symbol = i % SymbolTable.Count;
            var data = table[symbol];
            playerNames[i] = string.IsNullOrWhiteSpace(story.Names[i]) ? SeatNames.Default(Languages.Language.English, i, SeatKind.Person) : story.Names[i];
            playerColors[i] = data.coloreSprite;
            playerSprites[i] = data.spriteUser;
            playerDiceRot[i] = data.spriteDiceRot;
            cellImagePrefabs[i] = data.prefabCell;
        }

        mapNumber = story.Map;
    }

    public int playerNumber { get; }
    public string[] playerNames { get; }
    public Color[] playerColors { get; }
    public Sprite?[] playerSprites { get; }
    public Vector3[] playerDiceRot { get; }
    public Template?[] cellImagePrefabs { get; }
    public SeatKind[] playerSeats { get; }
    public int mapNumber { get; }
    public bool TimeAttackActive => false;
}
