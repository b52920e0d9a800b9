using System.Numerics;
using Crossmere.Engine.Audio;
using Crossmere.Engine.Rendering;
using Crossmere.Engine.Scenes;
using Crossmere.Game.Art;
using Crossmere.Game.Scoring;

namespace Crossmere.Game.Setup;

/// <summary>
/// The three symbols: the one place that says which colour, pictures, cell template and dice face
/// belong to circle, cross and triangle. The match and the setup screen both read it.
/// </summary>
public static class SymbolTable
{
    public const int Count = 3;

    /// <summary>The drawing layer of placed symbols, in front of the board's cells.</summary>
    public const string SymbolLayer = "Symbols";

    /// <summary>World size of a placed symbol (a cell is one unit).</summary>
    public const float SymbolWorldSize = 0.78f;

    /// <summary>The picker group names, in table order.</summary>
    public static readonly IReadOnlyList<string> GroupNames = ["Circle", "X", "Triangle"];

    /// <summary>
    /// The face each symbol's roll lands on. All three lie on the ring the dice spins through
    /// (its turn is about x), so it settles without a sideways jump.
    /// </summary>
    public static readonly DiceFace[] LandingFaces = [DiceFace.NegativeZ, DiceFace.PositiveY, DiceFace.PositiveZ];

    // The ring first, then the two sides: the order the spare faces are handed out in.
    private static readonly DiceFace[] FaceOrder =
        [DiceFace.NegativeZ, DiceFace.PositiveY, DiceFace.PositiveZ, DiceFace.NegativeY, DiceFace.PositiveX, DiceFace.NegativeX];

    private static readonly Lazy<Entry[]> Entries = new(BuildEntries);

    /// <summary>A fresh table for a settings object; its pictures and templates are shared.</summary>
    public static SpriteData[] Create()
    {
        var entries = Entries.Value;
        var table = new SpriteData[Count];
        for (var i = 0; i < Count; i++)
        {
            var e = entries[i];
            table[i] = new SpriteData
            {
                nomeSprite = GroupNames[i],
                coloreSprite = Palette.Symbol(i),
                prefabCell = e.Cell,
                spriteUser = e.User,
                spriteActiveState = e.Active,
                spriteDisableState = e.Disabled,
                spriteDiceRot = e.DiceRot,
            };
        }

        return table;
    }

    /// <summary>The table index of a symbol name ("user_o", "user_x", "user_triangolo"), or -1.</summary>
    public static int IndexOf(string symbolName)
    {
        for (var i = 0; i < SymbolNames.All.Count; i++)
            if (SymbolNames.All[i] == symbolName)
                return i;
        return -1;
    }

    /// <summary>Puts every symbol's picture on the dice: each on its landing face, the spare faces shared out.</summary>
    public static void PaintDice(DiceModel dice) => PaintDice(dice, [0, 1, 2]);

    /// <summary>
    /// Paints the dice for the symbols of one match: each on its landing face, and the spare faces
    /// in turn with the same symbols, so a spinning dice shows only symbols that are in play.
    /// </summary>
    public static void PaintDice(DiceModel dice, IReadOnlyList<int> symbols)
    {
        if (symbols.Count == 0)
            return;
        Span<bool> taken = stackalloc bool[6];
        for (var i = 0; i < symbols.Count; i++)
        {
            var face = LandingFaces[symbols[i]];
            dice.SetFace(face, GameArt.DiceFace(symbols[i]));
            taken[(int)face] = true;
        }

        // Spare faces take the symbols in turn, skipping one that would repeat the face before.
        var next = 0;
        for (var k = 0; k < FaceOrder.Length; k++)
        {
            var face = FaceOrder[k];
            if (taken[(int)face])
                continue;
            var before = dice.Faces[(int)FaceOrder[(k + FaceOrder.Length - 1) % FaceOrder.Length]];
            if (symbols.Count > 1 && before == GameArt.DiceFace(symbols[next % symbols.Count]))
                next++;
            dice.SetFace(face, GameArt.DiceFace(symbols[next % symbols.Count]));
            next++;
        }
    }

    /// <summary>The dice orientation that turns the first face of symbol <paramref name="index"/> to the camera.</summary>
    public static Vector3 DiceRotation(int index)
    {
        var face = LandingFaces[index];
        // Prefer turns about x alone: the spin is about x, so the dice settles without a sideways jump.
        for (var x = 0; x < 360; x += 90)
            if (DiceModel.FacingCamera(new Vector3(x, 0, 0)) == face)
                return new Vector3(x, 0, 0);
        for (var y = 0; y < 360; y += 90)
            for (var x = 0; x < 360; x += 90)
                if (DiceModel.FacingCamera(new Vector3(x, y, 0)) == face)
                    return new Vector3(x, y, 0);
        throw new InvalidOperationException($"No orientation shows dice face {face}.");
    }

    private sealed record Entry(Template Cell, Sprite User, Sprite Active, Sprite Disabled, Vector3 DiceRot);

    private static Entry[] BuildEntries()
    {
        var entries = new Entry[Count];
        for (var i = 0; i < Count; i++)
        {
            var user = Named(new Sprite(GameArt.SymbolIcon(i), GameArt.IconSize), SymbolNames.All[i]);
            var active = Named(new Sprite(GameArt.SymbolIcon(i, bold: true), GameArt.IconSize), SymbolNames.All[i] + "_active");
            var disabled = Named(new Sprite(GameArt.SymbolIcon(i), GameArt.IconSize), SymbolNames.All[i] + "_free");
            entries[i] = new Entry(CellTemplate(i), user, active, disabled, DiceRotation(i));
        }

        return entries;
    }

    private static Sprite Named(Sprite sprite, string name)
    {
        sprite.Name = name;
        return sprite;
    }

    private static Template CellTemplate(int index)
    {
        var ppu = GameArt.SymbolSize / SymbolWorldSize;
        var idle = new Sprite(GameArt.Symbol(index, SymbolLook.Idle), ppu) { Name = SymbolNames.All[index] };
        var pair = new Sprite(GameArt.Symbol(index, SymbolLook.Pair), ppu);
        var line = new Sprite(GameArt.Symbol(index, SymbolLook.Line), ppu);
        var rowBackground = new Sprite(GameArt.Sprite(SpriteId.RowBackground), GameArt.CellSize);

        // Placed: pops in. Pair: a slow breathing halo. Line: a bold stamp.
        var idleLook = new AnimationLook("idle", loop: false) { Smooth = true }
            .Frame(0, idle).Scale(0, 0.2f).Scale(0.12f, 1.15f).Scale(0.22f, 1f);
        var selectedLook = new AnimationLook("selected", loop: true) { Smooth = true }
            .Frame(0, pair).Scale(0, 1f).Scale(0.6f, 1.08f).Scale(1.2f, 1f);
        var rowLook = new AnimationLook("row", loop: false) { Smooth = true }
            .Frame(0, line).Scale(0, 1.35f).Scale(0.25f, 1f);

        var colour = Palette.Symbol(index);
        AudioClip placed = GameSounds.Placed(index);
        // Made here, with the table, so the first pair of a match does not synthesise its sound.
        var pairSound = GameSounds.Clip(SoundId.Pair);
        var lineSound = GameSounds.Clip(SoundId.Line);
        return new Template(SymbolNames.All[index], () =>
        {
            var obj = new SceneObject("Cell image " + SymbolNames.All[index]);
            // On its own layer above the board's: the cell tile under it shares the board layer.
            obj.AddComponent(new SpriteRenderer { Sprite = idle, Color = colour, SortingLayerName = SymbolLayer, SortingOrder = 1 });
            // The looks are known up front, so the first play of each makes no room for it.
            obj.AddComponent(new AnimationController().AddLook(idleLook).AddLook(selectedLook).AddLook(rowLook));
            obj.AddComponent(new AudioSource());
            obj.AddComponent(new CellStates
            {
                idleAnimator = idleLook,
                selectedAnimator = selectedLook,
                rowAnimator = rowLook,
                rowBackground = rowBackground,
                idle = placed,
                selected = pairSound,
                row = lineSound,
                colore = colour,
            });
            return obj;
        });
    }
}
