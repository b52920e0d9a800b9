using Crossmere.Engine.Storage;

namespace Crossmere.Game.Shell;

/// <summary>The three stored player switches: integers where 1 means on.</summary>
public static class AudioSettings
{
    public const string Music = "music";
    public const string Sfx = "sfx";
    public const string Turns = "turns";

    /// <summary>What a missing key is written as at the first start.</summary>
    public static readonly IReadOnlyList<(string Key, int Value)> Defaults = [(Music, 1), (Sfx, 1), (Turns, 0)];

    /// <summary>Writes the keys that are missing with their defaults; a key that exists is left alone.</summary>
    public static void WriteMissing(StoredSettings settings)
    {
        foreach (var (key, value) in Defaults)
            if (!settings.HasKey(key))
                settings.SetInt(key, value);
    }
}
