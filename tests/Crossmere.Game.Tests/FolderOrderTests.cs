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
    private static readonly string[][] GameLayers =
    [
        ["Rules"],
        ["Art"],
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

    // The engine's arrows against the order that are still to be taken apart (the game has none left); a
    // new one fails, and so does one that has gone but is still listed, so this list only ever shrinks.
    private static readonly string[] GameStill = [];

    private static readonly string[] EngineStill =
    [
        "Audio -> Hosting", "Physics -> Hosting", "Rendering -> Hosting", "Scenes -> Hosting",
        "Timing -> Hosting", "Tweening -> Hosting",
        "UI -> Hosting",
    ];

    public static TheoryData<string> Projects => new() { "Game", "Engine" };

    [Theory]
    [MemberData(nameof(Projects))]
    public void No_folder_uses_one_above_it_or_one_that_uses_it_back(string project)
    {
        var (assembly, layers, still) = project == "Game"
            ? (typeof(GameManagerScript).Assembly, GameLayers, GameStill)
            : (typeof(Component).Assembly, EngineLayers, EngineStill);
        var arrows = FolderGraph.Arrows(assembly, "Crossmere." + project);
        int LayerOf(string folder)
        {
            var i = Array.FindIndex(layers, l => l.Contains(folder));
            Assert.True(i >= 0, $"The folder {folder} of {project} has no place in the order.");
            return i;
        }

        var against = new List<string>();
        foreach (var ((from, to), why) in arrows)
        {
            if (from == "(root)" || to == "(root)")
                continue;
            var up = LayerOf(to) > LayerOf(from);
            var sameLayerCycle = LayerOf(to) == LayerOf(from) && arrows.ContainsKey((to, from));
            if (up || sameLayerCycle)
                against.Add($"{from} -> {to}");
            if ((up || sameLayerCycle) && !still.Contains($"{from} -> {to}"))
                Assert.Fail($"{from} uses {to}, against the order: {why}.");
        }

        Assert.Empty(still.Except(against));
    }

    [Fact]
    public void The_rules_use_nothing_else_of_the_game()
    {
        var arrows = FolderGraph.Arrows(typeof(GameManagerScript).Assembly, "Crossmere.Game");
        Assert.Empty(arrows.Where(a => a.Key.From == "Rules").Select(a => a.Value));
    }

    [Fact]
    public void The_graph_finds_a_cycle_and_the_arrows_between_folders_of_an_assembly()
    {
        // The rules tests build their boards with the scene tests' helpers.
        Assert.Equal([["A", "B", "C"]], FolderGraph.Cycles([("A", "B"), ("B", "C"), ("C", "A"), ("C", "D")]));
        var arrows = FolderGraph.Arrows(Assembly.GetExecutingAssembly(), "Crossmere.Game.Tests");
        Assert.Contains(("Rules", "Scenes"), arrows.Keys);
    }
}
