using System.Text;

namespace Crossmere.Desktop.Hosting;

/// <summary>
/// Passes on only the first line of each line written: the log's standard-error copy of an
/// entry, whose continuation lines (a stack trace) are kept for the log file.
/// </summary>
internal sealed class FirstLineWriter(TextWriter inner) : TextWriter
{
    public override Encoding Encoding => inner.Encoding;

    public override void WriteLine(string? value)
    {
        var text = value ?? "";
        var end = text.IndexOf('\n');
        inner.WriteLine(end < 0 ? text : text[..end]);
    }

    public override void WriteLine(ReadOnlySpan<char> value)
    {
        var end = value.IndexOf('\n');
        inner.WriteLine(end < 0 ? value : value[..end]);
    }

    public override void Write(char value) => inner.Write(value);

    public override void Flush() => inner.Flush();
}
