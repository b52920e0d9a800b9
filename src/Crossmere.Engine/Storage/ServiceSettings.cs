using System.Text;
using System.Text.Json;
using Crossmere.Engine.Services;

namespace Crossmere.Engine.Storage;

/// <summary>
/// The addresses and the identifier the game hands to outside services: the video service's
/// game identifier, the store link of the share text and the web address of the options. They
/// live in a small JSON file of the config folder, written with the defaults when it is missing
/// so that it can be edited. Every value is checked when read: https only for the addresses,
/// decimal digits for the identifier; a bad or missing value falls back to its default with one
/// log line.
/// </summary>
public sealed record ServiceSettings(string AdGameId, string StoreLink, string WebAddress)
{
    public const string FileName = "services.json";

    public const string AdGameIdKey = "adGameId";
    public const string StoreLinkKey = "storeLink";
    public const string WebAddressKey = "webAddress";

    public static ServiceSettings Defaults { get; } = new("4281519", "https://crossmere.app/", "https://crossmere.app/");

    /// <summary>The settings in the config folder's <see cref="FileName"/>.</summary>
    public static ServiceSettings Open(DataFolders folders, ILog log) =>
        Open(Path.Combine(folders.ConfigDirectory, FileName), log);

    public static ServiceSettings Open(string path, ILog log)
    {
        if (!File.Exists(path))
        {
            WriteDefaults(path, log);
            return Defaults;
        }

        string text;
        try
        {
            text = File.ReadAllText(path, new UTF8Encoding(false, true));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            log.Warn($"The service settings {path} could not be read ({e.Message}); the defaults apply.");
            return Defaults;
        }

        return Parse(text, log, path);
    }

    /// <summary>The values of a settings text, each checked; <paramref name="source"/> names it in log lines.</summary>
    public static ServiceSettings Parse(string text, ILog log, string source = FileName)
    {
        Dictionary<string, string> values = new(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new JsonException("not an object");
            foreach (var property in doc.RootElement.EnumerateObject())
                values[property.Name] = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString()! : property.Value.GetRawText();
        }
        catch (JsonException e)
        {
            log.Warn($"The service settings {source} are not valid JSON ({e.Message}); the defaults apply.");
            return Defaults;
        }

        var d = Defaults;
        return new ServiceSettings(
            Checked(values, AdGameIdKey, d.AdGameId, IsGameId, "decimal digits", log, source),
            Checked(values, StoreLinkKey, d.StoreLink, IsHttpsAddress, "an https address", log, source),
            Checked(values, WebAddressKey, d.WebAddress, IsHttpsAddress, "an https address", log, source));
    }

    /// <summary>Decimal digits only, 1 to 20 of them.</summary>
    public static bool IsGameId(string? value) =>
        value is { Length: > 0 and <= 20 } && value.All(char.IsAsciiDigit);

    /// <summary>An absolute https address with a host, and nothing that could end or break a line of text.</summary>
    public static bool IsHttpsAddress(string? value) =>
        Uri.TryCreate(value, UriKind.Absolute, out var uri)
        && uri.Scheme == Uri.UriSchemeHttps
        && !string.IsNullOrEmpty(uri.Host)
        && !value.Any(char.IsWhiteSpace)
        && !value.Any(char.IsControl);

    private static string Checked(Dictionary<string, string> values, string key, string fallback, Func<string, bool> valid,
        string expected, ILog log, string source)
    {
        if (!values.TryGetValue(key, out var value))
            return fallback;
        if (valid(value))
            return value;
        log.Warn($"The service setting \"{key}\" in {source} is not {expected}; the default {fallback} is used.");
        return fallback;
    }

    private static void WriteDefaults(string path, ILog log)
    {
        try
        {
            using var buffer = new MemoryStream();
            using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                writer.WriteStartObject();
                writer.WriteString(AdGameIdKey, Defaults.AdGameId);
                writer.WriteString(StoreLinkKey, Defaults.StoreLink);
                writer.WriteString(WebAddressKey, Defaults.WebAddress);
                writer.WriteEndObject();
            }

            buffer.WriteByte((byte)'\n');
            AtomicFile.WriteAllBytes(path, buffer.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info($"The service settings {path} could not be written ({e.Message}); the defaults apply.");
        }
    }
}
