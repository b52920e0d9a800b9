using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Players;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Setup;

/// <summary>
/// The chosen match settings on "Player number": players, their symbols and names, the map and
/// time attack. It outlives the setup screen into the match; a newer one replaces an older one.
/// On the setup screen it is also the screen's controller: the map panel's operations are in
/// PlayerNumberScript.Maps.cs, the player panel's in PlayerNumberScript.Players.cs.
/// </summary>
public sealed partial class PlayerNumberScript : Component, Match.IMatchSettings
{
    public const string ObjectName = "Player number";
    public const string FreeSlot = "x";
    public const string TakenSlot = "o";

    public int playerNumber;
    public string[] playerDisponibili = [];
    public string[] playerNames = [];
    public Color[] playerColors = [];
    public Sprite?[] playerSprites = [];
    public Vector3[] playerDiceRot = [];
    public Template?[] cellImagePrefabs = [];

    /// <summary>Who plays each seat: a person, or the computer at a level.</summary>
    public SeatKind[] playerSeats = [];

    /// <summary>The symbol table: circle, cross, triangle.</summary>
    public SpriteData[] datiSprite = [];

    public int mapNumber = -1;

    // The setup screen's objects; all null when the record is made straight for a match.
    public SceneObject?[] campoNomePlayer = [];
    public SceneObject? panelMappa;
    public SceneObject? UISelezionePlayer;
    public SceneObject? buttonAvviaPartita;
    public TextLabel? refNomeMappa;
    public TextLabel? refDescrizioneMappa;
    public UiImage? refMappaImage;
    public UiImage? refButtonTimeAttack;
    public SceneObject? refPanelPoint;
    public ScrollRectSnap_CS? scrollRectScript;

    /// <summary>The player panel's back button: <c>SelectMap</c> shows it, <c>Indietro</c> hides it.</summary>
    public SceneObject? BackButton;

    public bool InteractionButtonMap = true;
    public bool TimeAttackActive;

    /// <summary>The maps in carousel order.</summary>
    public Mappa[] mappa = [];

    public List<SceneObject> ultimeUIAperte = [];

    protected override void Awake()
    {
        // Exactly one settings object: an older survivor gives way to this one.
        foreach (var other in Context.Scenes.FindObjectsOfType<PlayerNumberScript>())
            if (other != this)
                Context.Scenes.Destroy(other.Object);
        Context.Scenes.KeepAcrossLoads(Object);
        mapNumber = -1;
        InteractionButtonMap = true;
        TimeAttackActive = false;
        ultimeUIAperte = [];
        MappaSuccessiva();
    }

    /// <summary>Fresh per-player arrays for a confirmed map: every slot free, default names, no symbol.</summary>
    public void ResetPlayers(int count)
    {
        playerNumber = count;
        playerDisponibili = new string[count];
        playerNames = new string[count];
        playerColors = new Color[count];
        playerSprites = new Sprite?[count];
        playerDiceRot = new Vector3[count];
        cellImagePrefabs = new Template?[count];
        playerSeats = new SeatKind[count];
        for (var i = 0; i < count; i++)
        {
            playerDisponibili[i] = FreeSlot;
            playerNames[i] = SeatNames.Default(ShownLanguage, i, SeatKind.Person);
            playerColors[i] = Color.White;
        }
    }

    /// <summary>Gives player <paramref name="player"/> the symbol of table entry <paramref name="symbol"/>.</summary>
    public void AssignSymbol(int player, int symbol)
    {
        var data = datiSprite[symbol];
        playerDisponibili[player] = TakenSlot;
        playerColors[player] = data.coloreSprite;
        playerSprites[player] = data.spriteUser;
        playerDiceRot[player] = data.spriteDiceRot;
        cellImagePrefabs[player] = data.prefabCell;
    }

    /// <summary>
    /// Gives seat <paramref name="player"/> to a person or the computer. A name still at its default
    /// follows the seat ("Player 2" becomes "Computer (hard)" and back); a typed name stays.
    /// </summary>
    public void SetSeat(int player, SeatKind kind)
    {
        var name = playerNames[player];
        var isDefault = SeatNames.IsDefault(name, player);
        playerSeats[player] = kind;
        if (isDefault)
            playerNames[player] = SeatDefaultName(player);
    }

    /// <summary>The name seat <paramref name="player"/> gets when none is typed: "Player 2", or "Computer (hard)".</summary>
    public string SeatDefaultName(int player) =>
        SeatNames.Default(ShownLanguage, player, player < playerSeats.Length ? playerSeats[player] : SeatKind.Person);

    /// <summary>The language the setup is shown in; English before the object is in a scene.</summary>
    public Languages.Language ShownLanguage =>
        Object?.Scene?.Context is { } context ? Languages.GameLanguage.Of(context).Current : Languages.Language.English;

    public static Color hexToColor(string hex) => Rules.ColorHex.HexToColor(hex);

    public static string colorToHex(Color color) => Rules.ColorHex.ColorToHex(color);

    int Match.IMatchSettings.playerNumber => playerNumber;
    string[] Match.IMatchSettings.playerNames => playerNames;
    Color[] Match.IMatchSettings.playerColors => playerColors;
    Sprite?[] Match.IMatchSettings.playerSprites => playerSprites;
    Vector3[] Match.IMatchSettings.playerDiceRot => playerDiceRot;
    Template?[] Match.IMatchSettings.cellImagePrefabs => cellImagePrefabs;
    SeatKind[] Match.IMatchSettings.playerSeats => playerSeats;
    int Match.IMatchSettings.mapNumber => mapNumber;
    bool Match.IMatchSettings.TimeAttackActive => TimeAttackActive;
}
