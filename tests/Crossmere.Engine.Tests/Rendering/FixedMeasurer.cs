using Crossmere.Engine.Rendering;

namespace Crossmere.Engine.Tests.Rendering;

/// <summary>Every UTF-16 unit advances half the font size; a line is 1.2 font sizes tall.</summary>
internal sealed class FixedMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize) => text.Length * fontSize * 0.5f;

    public float LineHeight(float fontSize) => fontSize * 1.2f;
}
