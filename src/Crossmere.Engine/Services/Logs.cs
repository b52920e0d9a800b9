namespace Crossmere.Engine.Services;

/// <summary>A log written line by line to a text writer (standard error for a headless run).</summary>
public sealed class TextWriterLog(TextWriter writer) : ILog
{
    public void Info(string message) => Write("info", message);

    public void Warn(string message) => Write("warn", message);

    public void Error(string message) => Write("error", message);

    private readonly object _gate = new();

    private void Write(string level, string message)
    {
        lock (_gate)
        {
            writer.WriteLine($"{level}: {message}");
            writer.Flush();
        }
    }
}

/// <summary>A log that keeps its lines, optionally passing them on.</summary>
public sealed class MemoryLog(ILog? next = null) : ILog
{
    // Room for a match's diagnostic lines, so logging in play does not grow the list.
    private readonly List<string> _lines = new(64);

    /// <summary>The lines so far, as a copy: background work may be logging meanwhile.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
                return [.. _lines];
        }
    }

    public void Info(string message)
    {
        Keep(message);
        next?.Info(message);
    }

    public void Warn(string message)
    {
        Keep(message);
        next?.Warn(message);
    }

    public void Error(string message)
    {
        Keep(message);
        next?.Error(message);
    }

    private void Keep(string message)
    {
        lock (_lines)
            _lines.Add(message);
    }
}
