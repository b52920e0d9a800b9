/*
 * Pins the life cycle of scenes, objects and components on a headless host: loading, surviving a
 * load, lookup, showing and hiding, templates and destruction. Probe components write lines such
 * as "menu.OnDisable" into a journal list, and the tests compare whole journals, so both the order
 * and the absence of calls count. Scene builders are registered first and run when their scene is
 * loaded. A load requested outside a frame acts at once, while one requested during an update
 * waits until that frame is over.
 */
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Scenes;

namespace Crossmere.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// Start copies Value, so a test can tell whether a field was set before Start ran. A
    /// ValueAtStart of -1 means that Start has not run yet.
    /// </summary>
    private sealed class Marker : Component
    {
        public int Value { get; set; }
        public int ValueAtStart { get; private set; } = -1;

        protected internal override void Start() => ValueAtStart = Value;
    }

    /// <summary>
    /// Registers the three scenes without loading one. Their probes share the journal, so calls
    /// from different scenes appear in one sequence.
    /// </summary>
    private static HeadlessHost MenuAndMatch(List<string> journal)
    {
        var host = new HeadlessHost();
        host.Register("Menu", s =>
        {
            s.CreateObject("menu item").AddComponent(new Probe("menu", journal));
            s.CreateObject("Player number").AddComponent(new Probe("settings", journal));
        });
        host.Register("Match", s => s.CreateObject("board").AddComponent(new Probe("board", journal)));
        host.Register("Overlay", s => s.CreateObject("Canvas_Opzioni").AddComponent(new Probe("overlay", journal)));
        return host;
    }

    /// <summary>"Menu" loaded and run one frame, its "Player number" marked to survive.</summary>
    private static (HeadlessHost Host, SceneObject Settings) InMenuWithSurvivingSettings(List<string> journal)
    {
        var host = MenuAndMatch(journal);
        host.Load("Menu");
        host.Step();
        var settings = host.Scenes.Find("Player number")!;
        host.Scenes.KeepAcrossLoads(settings);
        // Drops the entries of the first load and frame, so that a test sees only what its own
        // steps cause.
        journal.Clear();
        return (host, settings);
    }

    [Fact]
    public void A_load_replaces_the_scene_and_survivors_move_on_untouched()
    {
        var journal = new List<string>();
        var (host, settings) = InMenuWithSurvivingSettings(journal);

        host.Load("Match");

        // The old scene is taken down before the new one wakes. No "settings" line may appear,
        // since a survivor is neither disabled nor enabled again, and Start is absent because no
        // frame has run.
        Assert.Equal(["menu.OnDisable", "menu.OnDestroy", "board.Awake", "board.OnEnable"], journal);
        Assert.Same(settings, host.Scenes.Find("Player number"));
        Assert.True(settings.IsAlive);
        Assert.Null(host.Scenes.Find("menu item"));
        Assert.Equal("Match", host.Scenes.ActiveScene!.Name);
        // Survivors live in a scene of their own, listed after the active one.
        Assert.Equal(["Match", SceneManager.SurvivorsSceneName], host.Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void A_load_hands_its_value_to_the_new_scene_only()
    {
        var (host, _) = InMenuWithSurvivingSettings([]);
        var seen = new List<object?>();
        // The builder runs during the load, so it records the Handoff value as the new scene sees
        // it.
        host.Register("Results", s => seen.Add(s.Handoff));
        var result = new object();

        host.Scenes.LoadScene("Results", result);
        // This load passes no value and must give null, not the object left from the load before.
        host.Scenes.LoadScene("Results");

        Assert.Equal([result, null], seen);
    }

    [Fact]
    public void A_load_asked_for_in_a_frame_takes_effect_after_it_and_lookups_still_see_the_old_scene()
    {
        var (host, oldSettings) = InMenuWithSurvivingSettings([]);
        // The new scene makes its own settings object; destroying "Player number" right after the
        // request must take the old one, never the new one.
        host.Register("Setup", s => s.CreateObject("Player number").AddComponent<Marker>());
        SceneObject? foundAfterRequest = null;
        // The cast relies on the probe being the first component of "menu item".
        var menu = (Probe)host.Scenes.Find("menu item")!.Components[0];
        // This runs inside Step, so the request is made in the middle of a frame and the checks in
        // here see the state before the load.
        menu.OnUpdate = () =>
        {
            host.Scenes.LoadScene("Setup");
            foundAfterRequest = host.Scenes.Find("Player number");
            host.Scenes.Destroy(foundAfterRequest);
            Assert.True(host.Scenes.Find("menu item")!.IsAlive);
            Assert.Equal("Setup", host.Scenes.PendingLoad);
        };
        host.Step();

        Assert.Same(oldSettings, foundAfterRequest);
        Assert.False(oldSettings.IsAlive);
        var fresh = host.Scenes.Find("Player number");
        Assert.NotNull(fresh);
        // Only the new object carries a Marker; the old namesake had a Probe. This proves that the
        // destroy call hit the old one.
        Assert.NotNull(fresh.GetComponent<Marker>());
        Assert.Equal("Setup", host.Scenes.ActiveScene!.Name);
        Assert.Null(host.Scenes.PendingLoad);
    }

    [Fact]
    public void An_added_scene_stays_beside_the_current_one_until_the_next_load()
    {
        var journal = new List<string>();
        var host = MenuAndMatch(journal);
        host.Load("Menu");
        host.Scenes.AddScene("Overlay");
        Assert.True(host.Scenes.IsLoaded("Menu"));
        Assert.True(host.Scenes.IsLoaded("Overlay"));
        var overlay = host.Scenes.Find("Canvas_Opzioni")!;
        host.Scenes.KeepAcrossLoads(overlay.AddChild("panel")); // marking a child keeps its whole root
        host.Load("Match");
        Assert.False(host.Scenes.IsLoaded("Overlay"));
        // The overlay scene is gone, but its root object is the same instance and still has its
        // child.
        Assert.Same(overlay, host.Scenes.Find("Canvas_Opzioni"));
        Assert.NotNull(host.Scenes.Find("Canvas_Opzioni/panel"));
    }

    [Fact]
    public void Unknown_scene_names_are_refused_at_once()
    {
        var host = new HeadlessHost();
        Assert.Throws<ArgumentException>(() => host.Scenes.LoadScene("Nowhere"));
    }

    [Fact]
    public void Find_sees_active_objects_by_name_and_by_path_from_a_root()
    {
        var host = Hosts.WithScene(s =>
        {
            var ui = s.CreateObject("[UI]");
            var canvas = ui.AddChild("Canvas Generico");
            canvas.AddChild("ButtonZoom"); // a first namesake without the image
            // The path search must go on to the second "ButtonZoom" when the first has no "Image"
            // below it.
            canvas.AddChild("ButtonZoom").AddChild("Image").AddComponent<Marker>().Value = 7;
            s.CreateObject("hidden").SetActive(false);
        });

        var image = host.Scenes.Find("[UI]/Canvas Generico/ButtonZoom/Image")!;
        Assert.Equal(7, image.GetComponent<Marker>()?.Value);
        // A bare name is found at any depth, while a name with slashes is followed from a root.
        Assert.Same(image, host.Scenes.Find("Image"));
        Assert.Null(host.Scenes.Find("Canvas Generico/ButtonZoom/Image")); // a path starts at a root
        Assert.Null(host.Scenes.Find("hidden"));
        Assert.Null(host.Scenes.Find("nobody"));
        Assert.Same(image.GetComponent<Marker>(), host.Scenes.FindObjectOfType<Marker>());

        // The parent is the second "ButtonZoom". The image keeps its own active flag but counts as
        // inactive, so lookups by path and by type must both skip it.
        image.Parent!.SetActive(false);
        Assert.Null(host.Scenes.Find("[UI]/Canvas Generico/ButtonZoom/Image"));
        Assert.Null(host.Scenes.FindObjectOfType<Marker>());
        Assert.Empty(host.Scenes.FindObjectsOfType<Marker>());
    }

    [Fact]
    public void Showing_and_hiding_calls_enable_and_disable_and_awake_waits_for_the_first_showing()
    {
        var journal = new List<string>();
        SceneObject? panel = null;
        var host = Hosts.WithScene(s =>
        {
            panel = s.CreateObject("panel");
            panel.AddChild("inner").AddComponent(new Probe("inner", journal));
            panel.SetActive(false);
        });
        // The probe was added while the panel was still shown, yet nothing was called: the panel
        // was hidden before the builder ended.
        Assert.Empty(journal);

        panel!.SetActive(true);
        Assert.Equal(["inner.Awake", "inner.OnEnable"], journal);
        panel.SetActive(false);
        panel.SetActive(true);
        // Awake comes once in a lifetime, while OnEnable and OnDisable follow each change.
        Assert.Equal(["inner.Awake", "inner.OnEnable", "inner.OnDisable", "inner.OnEnable"], journal);

        // Hiding a child that is already hidden under a hidden parent calls nothing twice.
        journal.Clear();
        panel.SetActive(false);
        panel.GetChild(0).SetActive(false);
        panel.SetActive(true);
        // Only the first call changes what is visible. The child is then switched off itself, so
        // showing the panel again does not enable it.
        Assert.Equal(["inner.OnDisable"], journal);
    }

    [Fact]
    public void A_template_copy_is_fresh_each_time_and_awake_before_the_caller_sets_its_fields()
    {
        var journal = new List<string>();
        // The delegate builds a new object tree for each copy, so copies share no children or
        // components. The journal is shared, however.
        var template = new Template("symbol", () =>
        {
            var o = new SceneObject("user_o");
            o.AddChild("glyph");
            o.AddComponent<Marker>();
            o.AddComponent(new Probe("copy", journal));
            return o;
        });
        SceneObject? cell = null;
        var host = Hosts.WithScene(s => cell = s.CreateObject("Quad 6"));

        var first = template.Instantiate(cell!);
        // Awake and OnEnable have already run when Instantiate returns; Start waits for the next
        // frame.
        Assert.Equal(["copy.Awake", "copy.OnEnable"], journal);
        first.GetComponent<Marker>()!.Value = 3;
        var second = template.Instantiate(cell!);

        Assert.NotSame(first, second);
        Assert.NotSame(first.GetChild(0), second.GetChild(0));
        Assert.Same(cell, first.Parent);
        Assert.Same(first, cell!.GetChild(0));
        host.Step();
        // The value set after Instantiate is there when Start runs in Step. The second copy was
        // left alone and reads 0, so the value did not leak through the template.
        Assert.Equal(3, first.GetComponent<Marker>()!.ValueAtStart);
        Assert.Equal(0, second.GetComponent<Marker>()!.ValueAtStart);
    }

    [Fact]
    public void A_component_destroyed_on_its_own_leaves_its_object()
    {
        var journal = new List<string>();
        Probe? probe = null;
        var host = Hosts.WithScene(s => probe = s.CreateObject("o").AddComponent(new Probe("p", journal)));
        // Outside a frame the destruction takes effect at once, so the checks need no Step.
        host.Scenes.Destroy(probe);
        Assert.False(probe!.IsAlive);
        Assert.True(probe.Object.IsAlive);
        Assert.Empty(probe.Object.Components);
        Assert.Equal(["p.Awake", "p.OnEnable", "p.OnDisable", "p.OnDestroy"], journal);
    }
}
