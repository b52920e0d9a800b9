/*
 * Holds the folders of the game and engine assemblies to a fixed order of layers.
 * FolderGraph.Arrows gives the uses between folders as pairs with a reason, and the tests compare
 * each pair with the layer tables below. The last test tries FolderGraph itself on a known cycle
 * and on this assembly.
 */
using System.Reflection;
using Crossmere.Engine.Scenes;
using Crossmere.Game.Match;

namespace Crossmere.Game.Tests;

/// <summary>
/// The folders of each project depend one way, bottom to top, as the README's code map says: a
/// folder may use its own layer (without a cycle) and the layers below, never one above.
/// </summary>
public class FolderOrderTests
{
    /// <summary>
    /// The row number is the layer, lowest first. A new folder needs a place here once an arrow
    /// touches it, or LayerOf fails the test.
    /// </summary>
    private static readonly string[][] GameLayers =
    [
        ["Rules"],
        ["Art", "Languages"],
        ["Match", "Players", "Results", "Scoring"],
        ["Scenes", "Setup", "Shell"],
    ];

    private static readonly string[][] EngineLayers =
    [
        ["Services", "Storage", "Input"],
        ["Timing"],
        ["Scenes"],
        ["Physics", "Rendering", "Audio"],
        ["Tweening"],
        ["UI"],
        ["Hosting"],
    ];

    public static TheoryData<string> Projects => new() { "Game", "Engine" };

    [Theory]
    [MemberData(nameof(Projects))]
    public void No_folder_uses_one_above_it_or_one_that_uses_it_back(string project)
    {
        var (assembly, layers) = project == "Game"
            ? (typeof(GameManagerScript).Assembly, GameLayers)
            : (typeof(Component).Assembly, EngineLayers);
        var arrows = FolderGraph.Arrows(assembly, "Crossmere." + project);
        int LayerOf(string folder)
        {
            var i = Array.FindIndex(layers, l => l.Contains(folder));
            Assert.True(i >= 0, $"The folder {folder} of {project} has no place in the order.");
            return i;
        }

        foreach (var ((from, to), why) in arrows)
        {
            if (from == "(root)" || to == "(root)")
                continue;
            var up = LayerOf(to) > LayerOf(from);
            // Folders of one layer may use each other one way; the arrow straight back is what
            // fails the pair.
            var sameLayerCycle = LayerOf(to) == LayerOf(from) && arrows.ContainsKey((to, from));
            if (up || sameLayerCycle)
                Assert.Fail($"{from} uses {to}, against the order: {why}.");
        }
    }

    [Fact]
    public void The_rules_use_nothing_else_of_the_game()
    {
        var arrows = FolderGraph.Arrows(typeof(GameManagerScript).Assembly, "Crossmere.Game");
        // Selecting the reasons makes a failure print them. Arrows to "(root)" count here,
        // although the layer test skips them.
        Assert.Empty(arrows.Where(a => a.Key.From == "Rules").Select(a => a.Value));
    }

    /// <summary>
    /// D is reached from C but leads nowhere back, so it stays out of the expected cycle.
    /// </summary>
    [Fact]
    public void The_graph_finds_a_cycle_and_the_arrows_between_folders_of_an_assembly()
    {
        // The rules tests build their boards with the scene tests' helpers.
        Assert.Equal([["A", "B", "C"]], FolderGraph.Cycles([("A", "B"), ("B", "C"), ("C", "A"), ("C", "D")]));
        var arrows = FolderGraph.Arrows(Assembly.GetExecutingAssembly(), "Crossmere.Game.Tests");
        Assert.Contains(("Rules", "Scenes"), arrows.Keys);
    }
}
