using System.Text;
using System.Text.Json;
using Crossmere.Engine.Services;

namespace Crossmere.Engine.Storage;

/// <summary>
/// Integer settings kept across launches in a small JSON file of the config folder. Every change
/// is written at once, atomically. A file that cannot be read is moved aside (its name gets a
/// timestamp), one log line says so, and the defaults apply.
/// </summary>
public sealed class StoredSettings
{
    public const string FileName = "settings.json";

    // A value is a whole number or a text; a key holds one of them.
    private readonly SortedDictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly SortedDictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly ILog _log;

    private StoredSettings(string? path, ILog log)
    {
        _path = path;
        _log = log;
    }

    /// <summary>The file behind the settings; null for settings that live only in memory.</summary>
    public string? FilePath => _path;

    /// <summary>Opens the settings file at <paramref name="path"/> (created on the first change).</summary>
    public static StoredSettings Open(string path, ILog log, IDateSource? date = null)
    {
        var settings = new StoredSettings(Path.GetFullPath(path), log);
        settings.Load(date ?? new SystemDateSource());
        return settings;
    }

    /// <summary>Settings in the config folder's <see cref="FileName"/>.</summary>
    public static StoredSettings Open(DataFolders folders, ILog log, IDateSource? date = null) =>
        Open(Path.Combine(folders.ConfigDirectory, FileName), log, date);

    /// <summary>Settings kept for this run only.</summary>
    public static StoredSettings InMemory(ILog log) => new(null, log);

    public bool HasKey(string key) => _values.ContainsKey(key) || _texts.ContainsKey(key);

    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is missing.</summary>
    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        if (_values.TryGetValue(key, out var old) && old == value)
            return;
        _texts.Remove(key);
        _values[key] = value;
        Save();
    }

    /// <summary>The stored text, or <paramref name="defaultValue"/> when the key is missing or holds a number.</summary>
    public string GetText(string key, string defaultValue = "") => _texts.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetText(string key, string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentNullException.ThrowIfNull(value);
        if (_texts.TryGetValue(key, out var old) && old == value)
            return;
        _values.Remove(key);
        _texts[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key) | _texts.Remove(key))
            Save();
    }

    /// <summary>Writes the settings now. A failed write is logged; the values stay in memory for this run.</summary>
    public void Save()
    {
        if (_path == null)
            return;
        try
        {
            AtomicFile.WriteAllBytes(_path, Serialize());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The settings could not be saved to {_path}: {e.Message}");
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            foreach (var key in _values.Keys.Concat(_texts.Keys).Order(StringComparer.Ordinal))
            {
                if (_values.TryGetValue(key, out var number))
                    writer.WriteNumber(key, number);
                else
                    writer.WriteString(key, _texts[key]);
            }
            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    private void Load(IDateSource date)
    {
        if (_path == null || (!File.Exists(_path) && !Directory.Exists(_path)))
            return;
        byte[]? bytes = null;
        string? problem = null;
        if (Directory.Exists(_path))
            problem = "is a folder";
        else
        {
            try
            {
                bytes = File.ReadAllBytes(_path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = $"could not be read ({e.Message})";
            }
        }

        if (bytes is not null && TryParse(bytes, out var values, out var texts))
        {
            foreach (var (key, value) in values)
                _values[key] = value;
            foreach (var (key, value) in texts)
                _texts[key] = value;
            return;
        }

        // Kept aside once, and a fresh file takes its place, so the next start reads cleanly.
        if (MoveAside(date, problem ?? "was damaged"))
            Save();
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private static bool TryParse(byte[] bytes, out List<(string, int)> values, out List<(string, string)> texts)
    {
        values = [];
        texts = [];
        try
        {
            // Decoded strictly first: a key of broken UTF-8 is damage, not a crash later on.
            // Some editors start the file with a byte-order mark; it is not part of the text.
            var text = StrictUtf8.GetString(bytes);
            using var doc = JsonDocument.Parse(text.StartsWith('\uFEFF') ? text[1..] : text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                return false;
            foreach (var property in doc.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.String)
                    texts.Add((property.Name, property.Value.GetString()!));
                else if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var v))
                    values.Add((property.Name, v));
                else
                    return false;
            }

            return true;
        }
        catch (JsonException)
        {
            return false;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    private bool MoveAside(IDateSource date, string problem)
    {
        try
        {
            var aside = DamagedFile.MoveAside(_path!, date.Now);
            _log.Warn($"The settings file {_path} {problem}; it was moved to {aside} and the defaults apply.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"The settings file {_path} {problem} and could not be moved aside ({e.Message}); the defaults apply.");
            return false;
        }
    }
}
