/*
 * Checks how service settings are read from JSON: a missing file is created with the defaults, and
 * a bad value costs only itself. Open works on a path and Parse on text, and both report problems
 * as lines in the log they are given, which the tests count.
 */
using Crossmere.Engine.Services;
using Crossmere.Engine.Storage;

namespace Crossmere.Engine.Tests;

public class ServiceSettingsTests
{
    [Fact]
    public void A_missing_file_is_written_with_the_defaults_and_read_back_as_them()
    {
        var dir = Directory.CreateTempSubdirectory("crossmere-services-").FullName;
        var path = Path.Combine(dir, ServiceSettings.FileName);
        var log = new MemoryLog();

        Assert.Equal(ServiceSettings.Defaults, ServiceSettings.Open(path, log));
        Assert.True(File.Exists(path));
        // The second call reads the file that the first one wrote, so the defaults must pass the
        // reader's own checks. A missing file is normal and leaves no log line.
        Assert.Equal(ServiceSettings.Defaults, ServiceSettings.Open(path, log));
        Assert.Empty(log.Lines);
        Directory.Delete(dir, true);
    }

    [Theory]
    [InlineData("adGameId", "12345", true)]
    [InlineData("adGameId", "12a45", false)]
    [InlineData("adGameId", "", false)]
    [InlineData("adGameId", "-1", false)]
    [InlineData("storeLink", "https://store.example/crossmere?ref=share", true)]
    [InlineData("storeLink", "http://store.example/", false)]
    [InlineData("storeLink", "javascript:alert(1)", false)]
    [InlineData("storeLink", "https://evil.example/\nline two", false)]
    [InlineData("webAddress", "https://crossmere.example/help", true)]
    [InlineData("webAddress", "file:///etc/passwd", false)]
    [InlineData("webAddress", "crossmere.example", false)]
    public void Each_value_is_checked_and_a_bad_one_falls_back_with_one_line(string key, string value, bool kept)
    {
        var log = new MemoryLog();
        // The serializer escapes the value, so a line break reaches Parse inside valid JSON and is
        // judged as a value, not as a syntax error.
        var json = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { [key] = value });

        var settings = ServiceSettings.Parse(json, log);

        var read = key switch
        {
            "adGameId" => settings.AdGameId,
            "storeLink" => settings.StoreLink,
            _ => settings.WebAddress,
        };
        var fallback = key switch
        {
            "adGameId" => ServiceSettings.Defaults.AdGameId,
            "storeLink" => ServiceSettings.Defaults.StoreLink,
            _ => ServiceSettings.Defaults.WebAddress,
        };
        Assert.Equal(kept ? value : fallback, read);
        // Each case sets one key and leaves the others out. As kept values expect an empty log, an
        // absent key is not reported.
        Assert.Equal(kept ? 0 : 1, log.Lines.Count);
    }

    /// <summary>
    /// The first text fails to parse; the second is valid JSON of the wrong shape. Both end the
    /// same way, with a single log line.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    public void A_file_that_is_not_a_json_object_gives_the_defaults(string text)
    {
        var log = new MemoryLog();
        Assert.Equal(ServiceSettings.Defaults, ServiceSettings.Parse(text, log));
        Assert.Single(log.Lines);
    }
}
