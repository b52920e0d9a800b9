namespace Crossmere.Engine.Services;

/// <summary>A log written line by line to a text writer (standard error for a headless run).</summary>
public sealed class TextWriterLog(TextWriter writer) : ILog
{
    public void Info(string message) => Write("info", message);

    public void Warn(string message) => Write("warn", message);

    public void Error(string message) => Write("error", message);

    private void Write(string level, string message)
    {
        writer.WriteLine($"{level}: {message}");
        writer.Flush();
    }
}

/// <summary>A log that keeps its lines, optionally passing them on.</summary>
public sealed class MemoryLog(ILog? next = null) : ILog
{
    private readonly List<string> _lines = [];

    public IReadOnlyList<string> Lines => _lines;

    public void Info(string message)
    {
        _lines.Add(message);
        next?.Info(message);
    }

    public void Warn(string message)
    {
        _lines.Add(message);
        next?.Warn(message);
    }

    public void Error(string message)
    {
        _lines.Add(message);
        next?.Error(message);
    }
}
