using System.Globalization;
using System.Numerics;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;

namespace Crossmere.Game.Setup;

// The player panel: symbols taken and released, names, the start button and the options overlay.
public sealed partial class PlayerNumberScript
{
    public const string PickerName = "ListaSpritePlayer";
    public const string NameInputName = "NomeGiocatore";
    public const string MenuMusicName = "Menu Music";

    /// <summary>The rows' object names, player 1 first.</summary>
    public static readonly IReadOnlyList<string> RowNames = ["Player1", "Player2", "Player3"];

    /// <summary>The symbol picker: "Circle", "X" and "Triangle", each with its icon (child 0) and badge (child 1).</summary>
    public SceneObject? Picker => Context.Scenes.Find(PickerName);

    /// <summary>
    /// A tap on a symbol, given its badge: a held symbol is released by its holder; a free one
    /// goes to the lowest-numbered player without a symbol (none left: nothing happens).
    /// </summary>
    public void SelezionaPlayer(SceneObject pulsante)
    {
        var label = pulsante.GetComponentInChildren<TextLabel>(includeInactive: true);
        if (label == null)
            return;
        if (pulsante.ActiveSelf)
        {
            if (TryReadHolder(label.Text, out var n) && n >= 1 && n <= playerDisponibili.Length)
            {
                playerDisponibili[n - 1] = FreeSlot;
                ImpostaColore(pulsante, n - 1, false);
            }

            label.Text = "-1";
            pulsante.SetActive(false);
        }
        else
        {
            var i = Array.IndexOf(playerDisponibili, FreeSlot);
            if (i >= 0)
            {
                pulsante.SetActive(true);
                ImpostaColore(pulsante, i, true);
                playerDisponibili[i] = TakenSlot;
                label.Text = (i + 1).ToString(CultureInfo.InvariantCulture);
            }
        }

        CheckPlayerDisponibili();
    }

    /// <summary>
    /// Gives (<paramref name="activate"/>) or takes back the symbol whose picker group holds
    /// <paramref name="pulsante"/>, for player index <paramref name="indice"/>: the picker's look,
    /// the row's icon and the player's colour, sprite, dice face and cell template.
    /// </summary>
    public void ImpostaColore(SceneObject pulsante, int indice, bool activate)
    {
        var group = pulsante.Parent;
        var symbol = group == null ? -1 : IndexOfGroup(group.Name);
        if (symbol < 0 || symbol >= datiSprite.Length || indice < 0)
            return;
        var data = datiSprite[symbol];
        if (indice < campoNomePlayer.Length && campoNomePlayer[indice] is { } row)
            for (var k = 0; k < SymbolTable.Count && k < row.ChildCount; k++)
                row.GetChild(k).SetActive(k == symbol && activate);

        if (group!.GetComponent<UiImage>() is { } background)
            background.Color = activate ? data.coloreSprite : Color.White;
        if (group.ChildCount > 0 && group.GetChild(0).GetComponent<UiImage>() is { } icon)
        {
            icon.Sprite = activate ? data.spriteActiveState : data.spriteDisableState;
            icon.Color = activate ? Color.White : data.coloreSprite;
        }

        if (indice >= playerNumber || indice >= playerColors.Length)
            return;
        playerColors[indice] = activate ? data.coloreSprite : Color.White;
        playerSprites[indice] = activate ? data.spriteUser : null;
        playerDiceRot[indice] = activate ? data.spriteDiceRot : Vector3.Zero;
        cellImagePrefabs[indice] = activate ? data.prefabCell : null;
    }

    /// <summary>The start button shows only while every player of a 2- or 3-player map holds a symbol.</summary>
    public void CheckPlayerDisponibili() => buttonAvviaPartita?.SetActive(ReadyToStart);

    /// <summary>
    /// Every player holds a symbol, for a map the match can be played on. (Slots that were never
    /// made, as before any map is confirmed, are not "ready": the match would have no players.)
    /// </summary>
    public bool ReadyToStart =>
        HasLayout(mapNumber) && playerNumber is 2 or 3 && playerDisponibili.Length == playerNumber
        && Array.IndexOf(playerDisponibili, FreeSlot) < 0;

    /// <summary>Starts the match once every player holds a symbol: the menu music stops and "Game" loads.</summary>
    public void Conferma()
    {
        if (!ReadyToStart)
            return;
        // A cleared name plays under the seat's own default, and the next setup opens with these players.
        for (var i = 0; i < playerNumber; i++)
            if (string.IsNullOrWhiteSpace(playerNames[i]))
                playerNames[i] = SeatDefaultName(i);
        RememberedPlayers.Remember(Context.Settings, playerNames, playerSeats);
        if (Context.Scenes.Find(MenuMusicName) is { } music)
            Context.Scenes.Destroy(music);
        Context.Scenes.LoadScene(Scenes.SceneNames.Game);
    }

    /// <summary>Stores the name typed in a row's "NomeGiocatore" exactly as it stands (empty allowed, nothing trimmed).</summary>
    public void CambiaNomePlayer(SceneObject campoDiTesto)
    {
        var index = IndexOfRow(campoDiTesto.Name);
        if (index < 0 || index >= playerNames.Length)
            return;
        if (campoDiTesto.FindChild(NameInputName)?.GetComponent<TextInput>() is { } input)
            playerNames[index] = input.Text;
    }

    /// <summary>
    /// The names and seats of the last match set up, where the settings kept them, for the slots
    /// just reset; each name field shows what its player will play under.
    /// </summary>
    private void RecallPlayers()
    {
        for (var i = 0; i < playerNumber; i++)
        {
            if (RememberedPlayers.TryRecall(Context.Settings, i, out var name, out var seat))
            {
                playerSeats[i] = seat;
                playerNames[i] = SeatNames.IsDefault(name, i) ? SeatDefaultName(i) : name;
            }

            if (i < campoNomePlayer.Length && campoNomePlayer[i]?.FindChild(NameInputName)?.GetComponent<TextInput>() is { } input)
                input.SetTextWithoutNotify(playerNames[i]);
        }
    }

    /// <summary>The options overlay opens: the setup panel on show is put away and remembered.</summary>
    public void ApriMenu()
    {
        ultimeUIAperte.Clear();
        var open = panelMappa is { ActiveSelf: true } ? panelMappa : UISelezionePlayer;
        if (open == null)
            return;
        ultimeUIAperte.Add(open);
        open.SetActive(false);
    }

    /// <summary>The options overlay closes: the panel put away comes back.</summary>
    public void ChiudiMenu()
    {
        foreach (var obj in ultimeUIAperte)
            obj.SetActive(true);
    }

    private static int IndexOfGroup(string name)
    {
        for (var i = 0; i < SymbolTable.GroupNames.Count; i++)
            if (SymbolTable.GroupNames[i] == name)
                return i;
        return -1;
    }

    private static int IndexOfRow(string name)
    {
        for (var i = 0; i < RowNames.Count; i++)
            if (RowNames[i] == name)
                return i;
        return -1;
    }

    // The badge's number, in decimal digits whatever language the desktop speaks.
    private static bool TryReadHolder(string text, out int n) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n);
}
