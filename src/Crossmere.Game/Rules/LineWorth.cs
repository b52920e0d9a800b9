namespace Crossmere.Game.Rules;

/// <summary>What a run of a player's symbols is worth: 1 + 2 + ... + (L - 2).</summary>
public static class LineWorth
{
    /// <summary>(L - 1)(L - 2) / 2 for a run of three or more, else nothing.</summary>
    public static int Of(int length) => length < 3 ? 0 : (length - 1) * (length - 2) / 2;
}
