namespace Crossmere.Engine.Storage;

/// <summary>
/// Where the game keeps its files: data (database, log, pictures) and config (settings, window).
/// Follows the XDG conventions; an explicit folder puts everything in one place.
/// </summary>
public sealed record DataFolders(string DataDirectory, string ConfigDirectory)
{
    public const string AppFolderName = "crossmere";

    public static DataFolders FromEnvironment(string? explicitDirectory = null)
    {
        if (!string.IsNullOrEmpty(explicitDirectory))
        {
            var full = Path.GetFullPath(explicitDirectory);
            return new DataFolders(full, full);
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        var data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (string.IsNullOrEmpty(data) || !Path.IsPathRooted(data))
            data = Path.Combine(home, ".local", "share");
        if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config))
            config = Path.Combine(home, ".config");
        return new DataFolders(Path.Combine(data, AppFolderName), Path.Combine(config, AppFolderName));
    }

    public void EnsureCreated()
    {
        Directory.CreateDirectory(DataDirectory);
        Directory.CreateDirectory(ConfigDirectory);
    }
}
