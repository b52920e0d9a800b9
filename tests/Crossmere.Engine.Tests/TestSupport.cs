using Crossmere.Engine.Hosting;
using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.Tests;

/// <summary>A component that writes every hook it receives into a shared journal.</summary>
internal sealed class Probe : Component
{
    public Probe(string tag, List<string> journal)
    {
        Tag = tag;
        Journal = journal;
    }

    public Probe() : this("probe", [])
    {
    }

    public string Tag { get; }
    public List<string> Journal { get; }
    public Action? OnUpdate { get; set; }
    public Action? OnStart { get; set; }
    public Action? OnAwake { get; set; }

    protected internal override void Awake()
    {
        Journal.Add($"{Tag}.Awake");
        OnAwake?.Invoke();
    }

    protected internal override void Start()
    {
        Journal.Add($"{Tag}.Start");
        OnStart?.Invoke();
    }

    protected internal override void Update()
    {
        Journal.Add($"{Tag}.Update");
        OnUpdate?.Invoke();
    }

    protected internal override void LateUpdate() => Journal.Add($"{Tag}.LateUpdate");

    protected internal override void OnEnable() => Journal.Add($"{Tag}.OnEnable");

    protected internal override void OnDisable() => Journal.Add($"{Tag}.OnDisable");

    protected internal override void OnDestroy() => Journal.Add($"{Tag}.OnDestroy");
}

/// <summary>A bare component for sequences and delayed calls to belong to.</summary>
internal sealed class Owner : Component
{
}

internal static class Hosts
{
    /// <summary>Bytes allocated by 20 rounds after 3 rounds to warm pools and caches.</summary>
    public static long AllocatedByWarmRounds(Action round)
    {
        for (var i = 0; i < 3; i++)
            round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
            round();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>A host with one scene "Test" loaded, built by <paramref name="build"/>.</summary>
    public static HeadlessHost WithScene(Action<Scene> build)
    {
        var host = new HeadlessHost();
        host.Register("Test", build);
        host.Load("Test");
        return host;
    }

    /// <summary>A host with one loaded scene holding one object with an <see cref="Owner"/>.</summary>
    public static (HeadlessHost Host, Owner Owner) WithOwner()
    {
        Owner? owner = null;
        var host = WithScene(s => owner = s.CreateObject("owner").AddComponent<Owner>());
        return (host, owner!);
    }
}
