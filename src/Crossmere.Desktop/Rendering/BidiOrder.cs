using System.Runtime.InteropServices;

namespace Crossmere.Desktop.Rendering;

/// <summary>One stretch of a line in one direction: its place in the text and whether it reads right to left.</summary>
internal readonly record struct BidiRun(int Start, int Length, bool RightToLeft);

/// <summary>
/// Puts a line of mixed right-to-left and left-to-right text in display order with the
/// bidirectional algorithm of the system's ICU, the library .NET itself loads for its cultures.
/// Where ICU cannot be found, the line stays in the order it was typed.
/// </summary>
internal static unsafe class BidiOrder
{
    // The line reads in the direction of the game's own language, not of its first letter:
    // "سلمى wins!" is an English sentence with an Arabic name in it.
    private const byte LeftToRight = 0;
    private const byte RightToLeftLevel = 1;

    private static readonly Icu? Library = Icu.Load();

    public static bool Available => Library is not null;

    /// <summary>
    /// The runs of <paramref name="text"/> from left to right on screen, in place of what
    /// <paramref name="into"/> held, for a paragraph that reads right to left or left to right.
    /// </summary>
    public static void Runs(ReadOnlySpan<char> text, List<BidiRun> into, bool rightToLeft = false)
    {
        into.Clear();
        if (text.IsEmpty)
            return;
        if (Library is not { } icu || !NeedsOrdering(text))
        {
            into.Add(new BidiRun(0, text.Length, false));
            return;
        }

        var error = 0;
        var bidi = icu.Open();
        if (bidi == null)
        {
            into.Add(new BidiRun(0, text.Length, false));
            return;
        }
        try
        {
            fixed (char* chars = text)
                icu.SetPara(bidi, chars, text.Length, rightToLeft ? RightToLeftLevel : LeftToRight, null, &error);
            var count = error <= 0 ? icu.CountRuns(bidi, &error) : 0;
            if (error > 0 || count <= 0)
            {
                into.Add(new BidiRun(0, text.Length, false));
                return;
            }
            for (var i = 0; i < count; i++)
            {
                int start, length;
                var direction = icu.GetVisualRun(bidi, i, &start, &length);
                into.Add(new BidiRun(start, length, direction == 1));
            }
        }
        finally
        {
            icu.Close(bidi);
        }
    }

    /// <summary>Text without a right-to-left letter reads as typed: the common case skips ICU.</summary>
    private static bool NeedsOrdering(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
            if (c is >= '\u0590' and <= '\u08FF' or >= '\uFB1D' and <= '\uFDFF' or >= '\uFE70' and <= '\uFEFF' || char.IsSurrogate(c))
                return true;
        return false;
    }

    private sealed class Icu
    {
        public delegate* unmanaged<void*> Open;
        public delegate* unmanaged<void*, char*, int, byte, byte*, int*, void> SetPara;
        public delegate* unmanaged<void*, int*, int> CountRuns;
        public delegate* unmanaged<void*, int, int*, int*, int> GetVisualRun;
        public delegate* unmanaged<void*, void> Close;

        /// <summary>
        /// Finds libicuuc as .NET does: the version CLR_ICU_VERSION_OVERRIDE names, else the
        /// newest installed major version; its functions carry that version as a suffix
        /// (ubidi_open_72), or none on builds made without one.
        /// </summary>
        public static Icu? Load()
        {
            foreach (var (file, version) in Candidates())
            {
                if (!NativeLibrary.TryLoad(file, out var handle))
                    continue;
                foreach (var suffix in version is null ? [""] : new[] { "_" + version, "" })
                {
                    if (NativeLibrary.TryGetExport(handle, "ubidi_open" + suffix, out var open)
                        && NativeLibrary.TryGetExport(handle, "ubidi_setPara" + suffix, out var setPara)
                        && NativeLibrary.TryGetExport(handle, "ubidi_countRuns" + suffix, out var countRuns)
                        && NativeLibrary.TryGetExport(handle, "ubidi_getVisualRun" + suffix, out var visualRun)
                        && NativeLibrary.TryGetExport(handle, "ubidi_close" + suffix, out var close))
                    {
                        return new Icu
                        {
                            Open = (delegate* unmanaged<void*>)open,
                            SetPara = (delegate* unmanaged<void*, char*, int, byte, byte*, int*, void>)setPara,
                            CountRuns = (delegate* unmanaged<void*, int*, int>)countRuns,
                            GetVisualRun = (delegate* unmanaged<void*, int, int*, int*, int>)visualRun,
                            Close = (delegate* unmanaged<void*, void>)close,
                        };
                    }
                }
            }
            return null;
        }

        private static IEnumerable<(string File, string? Version)> Candidates()
        {
            if (!OperatingSystem.IsLinux())
                yield break;
            var chosen = Environment.GetEnvironmentVariable("CLR_ICU_VERSION_OVERRIDE");
            if (!string.IsNullOrWhiteSpace(chosen))
            {
                var major = chosen.Split('.')[0];
                yield return ($"libicuuc.so.{chosen}", major);
                yield return ($"libicuuc.so.{major}", major);
            }
            for (var major = 99; major >= 50; major--)
                yield return ($"libicuuc.so.{major}", major.ToString(System.Globalization.CultureInfo.InvariantCulture));
            yield return ("libicuuc.so", null);
        }
    }
}
