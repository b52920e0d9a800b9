using System.Globalization;
using System.Text;

namespace Crossmere.Engine.Services;

/// <summary>
/// The log: every line goes to standard error and to <c>crossmere.log</c> in the data folder,
/// stamped with the local time and the level. Logging never throws: when the file cannot be
/// written the log says so once on standard error and carries on there alone.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    public const string FileName = "crossmere.log";

    /// <summary>A log grown past this is kept as <c>crossmere.log.1</c> and a fresh one begun.</summary>
    public const long MaxBytes = 1024 * 1024;

    private readonly object _gate = new();
    private readonly TextWriter _standardError;
    private readonly TimeProvider _clock;
    private StreamWriter? _file;

    // Each line is made here: a line logged in play (the dice's turn) allocates nothing.
    private char[] _line = new char[256];

    public FileLog(string dataDirectory) : this(dataDirectory, Console.Error, TimeProvider.System)
    {
    }

    public FileLog(string dataDirectory, TextWriter standardError, TimeProvider clock)
    {
        _standardError = standardError;
        _clock = clock;
        Path = System.IO.Path.Combine(dataDirectory, FileName);
        try
        {
            Directory.CreateDirectory(dataDirectory);
            var previous = new FileInfo(Path);
            if (previous.Exists && previous.Length > MaxBytes)
                File.Move(Path, Path + ".1", overwrite: true);
            var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            _file = new StreamWriter(stream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            WriteToStandardError(Format("WARN", $"The log file {Path} cannot be written ({e.Message}); logging to standard error only."));
        }
    }

    /// <summary>The log file's full path.</summary>
    public string Path { get; }

    /// <summary>Whether lines still reach the file.</summary>
    public bool WritingToFile
    {
        get
        {
            lock (_gate)
                return _file is not null;
        }
    }

    public void Info(string message) => Write("INFO", message);

    public void Warn(string message) => Write("WARN", message);

    public void Error(string message) => Write("ERROR", message);

    public void Dispose()
    {
        lock (_gate)
        {
            try
            {
                _file?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // The last lines are already flushed; nothing more can be done.
            }

            _file = null;
        }
    }

    private void Write(string level, string message)
    {
        lock (_gate)
        {
            var line = Format(level, message);
            WriteToStandardError(line);
            if (_file is null)
                return;
            try
            {
                _file.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                _file = null;
                WriteToStandardError(Format("WARN", $"The log file {Path} stopped accepting lines ({e.Message}); logging to standard error only."));
            }
        }
    }

    /// <summary>One entry per line: continuation lines of a message are indented under it.</summary>
    private ReadOnlySpan<char> Format(string level, string message)
    {
        message ??= "";
        // A message of one line, nearly every one, is copied as it is.
        var text = message.AsSpan().IndexOfAny(LineEndings) < 0 ? message : message.ReplaceLineEndings("\n    ");
        var needed = TimeFormat.Length + level.Length + text.Length + 2;
        if (_line.Length < needed)
            _line = new char[Math.Max(needed, _line.Length * 2)];
        var line = _line.AsSpan();
        _clock.GetLocalNow().TryFormat(line, out var at, TimeFormat, CultureInfo.InvariantCulture);
        line[at++] = ' ';
        level.CopyTo(line[at..]);
        at += level.Length;
        line[at++] = ' ';
        text.CopyTo(line[at..]);
        return line[..(at + text.Length)];
    }

    private const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";

    // What string.ReplaceLineEndings takes for the end of a line.
    private static readonly System.Buffers.SearchValues<char> LineEndings = System.Buffers.SearchValues.Create("\r\n\f\u0085\u2028\u2029");

    private void WriteToStandardError(ReadOnlySpan<char> line)
    {
        try
        {
            _standardError.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // Nowhere left to report to.
        }
    }
}
