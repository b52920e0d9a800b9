using System.Numerics;
using Crossmere.Engine.Hosting;
using Crossmere.Engine.Input;
using Crossmere.Engine.Scenes;
using Crossmere.Engine.UI;
using Crossmere.Game.Match;
using Crossmere.Game.Results;
using Crossmere.Game.Scenes;
using Crossmere.Game.Setup;
using Crossmere.Game.Shell;
using Crossmere.Game.Tests.Results;
using Crossmere.Game.Tests.Scenes;

namespace Crossmere.Game.Tests.Shell;

/// <summary>
/// The game's scenes headless, with a score database in a folder of its own, a fixed date, and
/// plain stand-ins for the setup and results screens: the setup one makes the settings object,
/// the results one holds a credit component, which is all the flow needs of them.
/// </summary>
internal sealed class ShellFixture : IDisposable
{
    public static readonly DateTime Today = new(2024, 3, 9, 18, 5, 41, DateTimeKind.Local);

    public ShellFixture(DateTime? now = null, bool readOnly = false, bool withDatabase = true, bool timeAttack = false,
        float? setupStartsAfter = null)
    {
        Folder = new DatabaseFolder();
        Host = new HeadlessHost(new HeadlessHostOptions { Now = now ?? Today });
        SceneCatalog.RegisterAll(Host.Scenes);
        // The real setup screen has tests of its own; here the flow needs only its settings and start.
        Host.Register(SceneNames.SelectMap, scene =>
            {
                MatchLaunch.CreateSettings(scene.Context!, 0, MatchFixture.TwoPlayers, timeAttack);
                scene.CreateObject("Setup").AddComponent(new StandInSetup { StartsAfter = setupStartsAfter });
            });
        if (!Host.Scenes.IsRegistered(SceneNames.EndGame))
            Host.Register(SceneNames.EndGame, scene =>
            {
                var results = scene.CreateObject("Score Manager");
                results.AddComponent<GestioneCrediti>();
                results.AddComponent<StandInResults>();
            });
        if (withDatabase)
            Database = Folder.Open(readOnly);
        ShellServices.Install(Host.Context, Database);
    }

    public DatabaseFolder Folder { get; }
    public HeadlessHost Host { get; }
    public DBManager? Database { get; }

    public SceneManager Scenes => Host.Scenes;

    public Manager_CanvasOptions? Overlay => Scenes.FindObjectOfType<Manager_CanvasOptions>();

    public GestioneCrediti? Credits => Scenes.FindObjectOfType<GestioneCrediti>();

    public string? ActiveScene => Scenes.ActiveScene?.Name;

    /// <summary>Loads a scene and runs a frame, so its components have started.</summary>
    public void Load(string scene)
    {
        Host.Load(scene);
        Host.Step(2);
    }

    /// <summary>The stand-in setup screen's start button: the menu music goes and the match loads.</summary>
    public void StartMatch()
    {
        Scenes.Destroy(Scenes.Find(PersistentMenuMusic.ObjectName));
        Scenes.LoadScene(SceneNames.Game);
        Host.Step(2);
    }

    /// <summary>Fills the last mini-grid of the running match and ends the move there.</summary>
    public GameManagerScript EndMatch()
    {
        var gms = GameManagerScript.Live(Host.Context)!;
        MatchFixture.EndNow(gms);
        Host.Step();
        return gms;
    }

    /// <summary>A click at the centre of the control named by <paramref name="path"/>, through the real input.</summary>
    public void Press(string path)
    {
        var obj = Scenes.Find(path) ?? throw new InvalidOperationException($"No active control \"{path}\".");
        var centre = obj.GetComponent<RectTransform>()!.CanvasCenter;
        Host.Tap(new Vector2(centre.X, 1920 - centre.Y));
        Host.Step();
    }

    /// <summary>Runs <paramref name="action"/> inside a frame, as a control of a scene would.</summary>
    public void InFrame(Action action)
    {
        Scenes.FindObjectOfType<ShellServices>()!.Invoke("test", action, 0f);
        Host.Step(2);
    }

    /// <summary>Waits for the dice and the banner of a new match to be over.</summary>
    public void WaitForPlay()
    {
        var gms = GameManagerScript.Live(Host.Context)!;
        Assert.True(Host.RunUntil(() => !gms.DiceCanvas!.ActiveSelf && !gms.TurnCanvas!.ActiveSelf && !gms.BloccoInterazione, 60 * 20));
    }

    public void PressKey(Key key)
    {
        Host.PressKey(key);
        Host.Step();
    }

    public int Count<T>() where T : class => Scenes.FindObjectsOfType<T>().Count;

    public List<object?[]> CreditRows()
    {
        using var connection = Folder.Connect();
        return Matches.Rows(connection, "SELECT crediti, dataUltimoAccesso FROM Generale");
    }

    /// <summary>Writes the credit row as a player's earlier run left it.</summary>
    public void StoreCredits(int credits, string date)
    {
        using var connection = Folder.Connect();
        using var command = connection.CreateCommand();
        command.CommandText = Schema + "DELETE FROM Generale; INSERT INTO Generale (crediti, dataUltimoAccesso) VALUES ($c, $d)";
        command.Parameters.AddWithValue("$c", credits);
        command.Parameters.AddWithValue("$d", date);
        command.ExecuteNonQuery();
    }

    /// <summary>The game's two tables, for a file made before the game's own handle opens it.</summary>
    private const string Schema =
        "CREATE TABLE IF NOT EXISTS Punteggio (idPunteggio INTEGER PRIMARY KEY AUTOINCREMENT, idPartita INTEGER, nomeGiocatore TEXT, "
        + "punteggio INTEGER, immagine TEXT, screenshot TEXT);"
        + "CREATE TABLE IF NOT EXISTS Generale (idGenerale INTEGER PRIMARY KEY, crediti INTEGER, dataUltimoAccesso TEXT);";

    public void Dispose() => Folder.Dispose();
}

/// <summary>The setup screen's part in the flow: with a delay set, it presses its own start button after it.</summary>
internal sealed class StandInSetup : Component
{
    public float? StartsAfter;
    private float _waited;

    protected override void Update()
    {
        if (StartsAfter is not { } after || (_waited += Context.Time.DeltaTime) < after)
            return;
        StartsAfter = null;
        Context.Scenes.Destroy(Context.Scenes.Find(PersistentMenuMusic.ObjectName));
        Context.Scenes.LoadScene(SceneNames.Game);
    }
}

/// <summary>The results screen's back key: the credit component's load of "Start".</summary>
internal sealed class StandInResults : Component
{
    protected override void Update()
    {
        if (Context.Input.BackKeyDown && !Manager_CanvasOptions.OwnsBackKey(Context))
            Object.GetComponent<GestioneCrediti>()!.LoadLevel(SceneNames.Start);
    }
}
