namespace Crossmere.Game.Results;

/// <summary>
/// The store link of the share text. One accessor, so the link can move to the settings without
/// the screens that share it changing.
/// </summary>
public static class StoreLink
{
    public const string Default = "https://crossmere.app/";

    public static string Current => Default;
}
