namespace Crossmere.Engine.Rendering;

/// <summary>
/// The named drawing layers, back to front. The game declares its own order once at start-up;
/// a name nobody declared is added behind the front on first use, so a typo shows up drawn late
/// rather than crashing. Engines of several runs in one process (the tests) share it, so it is
/// locked, and declaring the order it already has changes nothing.
/// </summary>
public static class SortingLayers
{
    public const string Default = "Default";

    private static readonly List<string> s_names = [Default];
    private static readonly Dictionary<string, int> s_index = new(StringComparer.Ordinal) { [Default] = 0 };
    private static readonly Lock s_gate = new();

    /// <summary>Bumped whenever the order changes, so renderers can refresh their cached index.</summary>
    internal static int Version { get; private set; }

    public static IReadOnlyList<string> Names
    {
        get
        {
            lock (s_gate)
                return [.. s_names];
        }
    }

    /// <summary>Replaces the order, back to front. "Default" is put first unless listed.</summary>
    public static void SetOrder(params string[] backToFront)
    {
        lock (s_gate)
        {
            if (IsOrder(backToFront))
                return;
            Replace(backToFront);
        }
    }

    private static bool IsOrder(string[] backToFront)
    {
        var offset = Array.IndexOf(backToFront, Default) < 0 ? 1 : 0;
        if (s_names.Count != backToFront.Length + offset || (offset == 1 && s_names[0] != Default))
            return false;
        for (var i = 0; i < backToFront.Length; i++)
            if (s_names[i + offset] != backToFront[i])
                return false;
        return true;
    }

    private static void Replace(string[] backToFront)
    {
        s_names.Clear();
        s_index.Clear();
        if (Array.IndexOf(backToFront, Default) < 0)
            Add(Default);
        foreach (var name in backToFront)
            if (!s_index.ContainsKey(name))
                Add(name);
        Version++;
    }

    /// <summary>Position of the layer, back (0) to front; unknown names are appended.</summary>
    public static int IndexOf(string? name)
    {
        lock (s_gate)
            return IndexOfLocked(name);
    }

    private static int IndexOfLocked(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return s_index[Default];
        if (s_index.TryGetValue(name, out var i))
            return i;
        Add(name);
        Version++;
        return s_names.Count - 1;
    }

    public static bool Contains(string name)
    {
        lock (s_gate)
            return s_index.ContainsKey(name);
    }

    private static void Add(string name)
    {
        s_index[name] = s_names.Count;
        s_names.Add(name);
    }
}
