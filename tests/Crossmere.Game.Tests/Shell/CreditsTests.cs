/*
 * Checks the daily credits: how a stored date decides a grant, how a credit or a video opens a
 * play, and what becomes of the count when the database is locked, read-only or absent. A typical
 * test stores a row, loads the start scene, which reads or grants the count, then presses play or
 * calls CheckCredito and steps the host so that the scene change can happen. Count in memory and
 * stored row are checked separately, because they differ while the database cannot be written. The
 * fixture's today is 9 March 2024 unless a test passes another.
 */
using Crossmere.Engine.Services;
using Crossmere.Game.Scenes;
using Crossmere.Game.Shell;
using Crossmere.Game.Rules;

namespace Crossmere.Game.Tests.Shell;

public class CreditsTests
{
    [Theory]
    [InlineData("9-3-2024", 2024, 3, 10, true)]
    [InlineData("9-3-2024", 2024, 3, 9, false)]
    [InlineData("31-12-2019", 2020, 1, 1, true)]
    [InlineData("31-1-2020", 2020, 2, 1, true)]
    [InlineData("5-3-2020", 2020, 3, 4, false)] // a stored date after today is no later day (the screen treats it apart)
    [InlineData("1-1-2030", 2024, 3, 9, false)]
    public void A_new_day_is_a_later_calendar_day(string stored, int year, int month, int day, bool newDay)
    {
        // Dates are stored as day-month-year without padding, so "31-1-2020" gives d = 31, m = 1,
        // y = 2020. The whole date has to be compared: 1 February is later although its day number
        // is smaller.
        Assert.True(CreditDate.TryParse(stored, out var d, out var m, out var y));
        Assert.Equal(newDay, CreditDate.IsNewDay(d, m, y, new DateTime(year, month, day)));
    }

    [Theory]
    [InlineData("abc")]
    [InlineData("9-3")]
    [InlineData("9-x-2024")]
    [InlineData("")]
    [InlineData("9-3-2024-1")]
    public void A_date_not_made_of_three_integers_does_not_parse(string stored) =>
        Assert.False(CreditDate.TryParse(stored, out _, out _, out _));

    /// <summary>
    /// Columns: the stored count (null stores nothing), the stored date, today by the clock, and
    /// the count the start screen must show.
    /// </summary>
    public static TheoryData<int?, string?, DateTime, int> Starts => new()
    {
        { null, null, ShellFixture.Today, 3 },                      // first start ever
        { 1, "9-3-2024", ShellFixture.Today, 1 },                   // same day
        { 2, "8-3-2024", ShellFixture.Today, 3 },                   // a later day: 3, not 5
        { 0, "31-12-2019", new DateTime(2020, 1, 1), 3 },           // year end
        { 0, "31-1-2020", new DateTime(2020, 2, 1), 3 },            // month end
        { 1, "5-3-2020", new DateTime(2020, 3, 4), 3 },             // stored date later than today: a wrong clock, a new day
        { 0, "9-3-2099", ShellFixture.Today, 3 },
        { 2, "abc", ShellFixture.Today, 0 },                        // unreadable date: none today
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_start_screen_grants_and_stores_credits(int? storedCount, string? storedDate, DateTime today, int expected)
    {
        using var shell = new ShellFixture(today);
        if (storedCount is { } count)
            shell.StoreCredits(count, storedDate!);
        shell.Load(SceneNames.Start);

        var credits = shell.Credits!;
        Assert.Equal(expected, credits.crediti);
        // Exactly one of the two icons shows: credits while the count is above zero, the video
        // otherwise.
        Assert.Equal(expected > 0, credits.iconaCrediti!.ActiveSelf);
        Assert.Equal(expected <= 0, credits.iconaVideo!.ActiveSelf);
        if (expected > 0)
            Assert.Equal($"x{expected}", credits.refTextCrediti!.Text);
        var row = Assert.Single(shell.CreditRows());
        Assert.Equal((long)expected, row[0]);
        // The date is kept only when the count was. Comparing counts is enough to tell because no
        // case that grants starts from 3: 1 on "9-3-2024" keeps its date, while 2 on "8-3-2024"
        // becomes 3 under today's date.
        var unchangedDate = storedDate != null && expected == storedCount && storedDate != "abc";
        Assert.Equal(unchangedDate ? storedDate : $"{today.Day}-{today.Month}-{today.Year}", row[1]);
    }

    [Fact]
    public void A_grant_dated_after_today_is_logged_once_and_the_same_day_then_keeps_its_count()
    {
        using var shell = new ShellFixture();
        shell.StoreCredits(0, "1-1-2099");
        shell.Load(SceneNames.Start);
        Assert.Single(shell.Host.Log.Lines, l => l.Contains("1-1-2099"));

        // The grant replaced the date in the future with today's, so this play leaves 3 - 1 = 2,
        // and the second start neither grants nor logs again.
        shell.Credits!.CheckCredito();
        shell.Host.Step();
        shell.Load(SceneNames.Start);
        Assert.Equal(2, shell.Credits!.crediti);
        Assert.Equal([2L, "9-3-2024"], shell.CreditRows().Single());
        Assert.Single(shell.Host.Log.Lines, l => l.Contains("1-1-2099"));
    }

    [Fact]
    public void After_an_unreadable_date_the_next_day_grants_three_again()
    {
        using var shell = new ShellFixture();
        shell.StoreCredits(2, "abc");
        shell.Load(SceneNames.Start);
        Assert.Equal(0, shell.Credits!.crediti);

        // The first start put today's date in place of the unreadable one, with a count of 0. One
        // day on, the ordinary rule for a new day applies again.
        shell.Host.Date.Advance(TimeSpan.FromDays(1));
        shell.Load(SceneNames.Start);
        Assert.Equal(3, shell.Credits!.crediti);
    }

    [Fact]
    public void Play_spends_a_credit_and_enters_setup_with_fresh_settings()
    {
        using var shell = new ShellFixture();
        shell.StoreCredits(1, "9-3-2024");
        shell.Load(SceneNames.Start);

        shell.Press("[UI]/Canvas Start/" + StartScene.PlayButtonName);

        Assert.Equal(SceneNames.SelectMap, shell.ActiveScene);
        // The single credit is spent and already stored by the time setup is the active scene: 1 -
        // 1 = 0.
        Assert.Equal(0L, shell.CreditRows()[0][0]);
    }

    [Fact]
    public void With_no_credit_a_finished_video_lets_the_player_in_and_a_skipped_one_does_not()
    {
        using var shell = new ShellFixture();
        shell.StoreCredits(0, "9-3-2024");
        shell.Load(SceneNames.Start);
        Assert.True(shell.Credits!.iconaVideo!.ActiveSelf);

        // The result is set before each call, because it decides whether the video lets the player
        // in. A skipped video still counts as shown, hence two in the list at the end.
        shell.Host.Ads.Result = AdResult.Skipped;
        shell.Credits.CheckCredito();
        shell.Host.Step();
        Assert.Equal(SceneNames.Start, shell.ActiveScene);

        shell.Host.Ads.Result = AdResult.Finished;
        shell.Credits.CheckCredito();
        shell.Host.Step();
        Assert.Equal(SceneNames.SelectMap, shell.ActiveScene);
        // The video stands in for the credit, so the count stays at 0 and does not fall to -1.
        Assert.Equal(0L, shell.CreditRows()[0][0]);
        Assert.Equal(2, shell.Host.Ads.Shown.Count);
    }

    [Fact]
    public void A_video_that_is_not_ready_does_nothing()
    {
        using var shell = new ShellFixture();
        shell.StoreCredits(0, "9-3-2024");
        shell.Load(SceneNames.Start);
        shell.Host.Ads.Ready = false;

        shell.Credits!.CheckCredito();
        shell.Host.Step();

        Assert.Equal(SceneNames.Start, shell.ActiveScene);
        Assert.Empty(shell.Host.Ads.Shown);
    }

    [Fact]
    public void Infinite_credits_grant_9999_and_each_match_still_spends_one()
    {
        using var shell = new ShellFixture();
        // Registering a builder under the start scene's name lets the test build the usual scene
        // and set the flag on its component before the credits are worked out.
        shell.Host.Register(SceneNames.Start, scene =>
        {
            new StartScene().Build(scene);
            scene.Roots.Single(r => r.Name == "Crediti").GetComponent<GestioneCrediti>()!.creditiInfiniti = true;
        });
        shell.Load(SceneNames.Start);
        Assert.Equal(9999, shell.Credits!.crediti);

        shell.Credits.CheckCredito();
        shell.Host.Step();
        Assert.Equal(9998L, shell.CreditRows()[0][0]);
    }

    /// <summary>
    /// Columns: the stored count and date, then the count and date that the first start after the
    /// lock must show and store.
    /// </summary>
    [Theory]
    [InlineData(0, "9-3-2024", 0, "9-3-2024")] // all spent today: the guess of a fresh three must not undo that
    [InlineData(2, "9-3-2024", 2, "9-3-2024")]
    [InlineData(2, "8-3-2024", 3, "9-3-2024")] // the new day is granted once the row is read
    public void A_count_not_read_yet_is_none_in_memory_and_never_written_over_the_stored_one(
        int storedCount, string storedDate, int afterwards, string dateAfterwards)
    {
        using var shell = new ShellFixture();
        shell.StoreCredits(storedCount, storedDate);
        WhileLocked(shell, () =>
        {
            shell.Load(SceneNames.Start);
            // Nothing known this run: the video opens the play, and the player hears that the database is busy.
            Assert.Equal(0, shell.Credits!.crediti);
            Assert.True(shell.Credits.iconaVideo!.ActiveSelf);
            Assert.True(shell.Credits.refTextAvviso!.Object.ActiveSelf);

            // With no count known, the play has to go through the video. Spending from a guessed
            // count would leave a wrong number to be written later.
            shell.Credits.CheckCredito();
            shell.Host.Step();
            Assert.Equal(SceneNames.SelectMap, shell.ActiveScene);
            Assert.Single(shell.Host.Ads.Shown);
        });

        // The row is still as the test stored it: neither the start nor the play under the lock
        // left a write behind.
        Assert.Equal([(long)storedCount, storedDate], shell.CreditRows().Single());
        shell.Load(SceneNames.Start);
        Assert.Equal(afterwards, shell.Credits!.crediti);
        Assert.Equal([(long)afterwards, dateAfterwards], shell.CreditRows().Single());
    }

    [Fact]
    public void A_count_read_once_is_kept_through_a_busy_database_and_stored_later()
    {
        using var shell = new ShellFixture();
        shell.StoreCredits(2, "9-3-2024");
        shell.Load(SceneNames.Start);
        // The lock begins only after a good read, so the count of 2 is known. The play spends it
        // down to 1 in memory and needs no video.
        WhileLocked(shell, () =>
        {
            shell.Load(SceneNames.Start);
            Assert.Equal(2, shell.Credits!.crediti);
            shell.Credits.CheckCredito();
            shell.Host.Step();
            Assert.Equal(SceneNames.SelectMap, shell.ActiveScene);
        });

        // The write could not go through, so the row still says 2. The next start must store the 1
        // from memory and not read the 2 back, or the spent credit would return.
        Assert.Equal([2L, "9-3-2024"], shell.CreditRows().Single());
        shell.Load(SceneNames.Start);
        Assert.Equal(1, shell.Credits!.crediti);
        Assert.Equal([1L, "9-3-2024"], shell.CreditRows().Single());
    }

    [Fact]
    public void A_credit_spent_once_the_database_is_back_stores_the_day_of_its_grant_too()
    {
        using var shell = new ShellFixture();
        shell.StoreCredits(1, "8-3-2024");
        // The lock covers only the loading of the start screen, so the count is still unknown when
        // play is pressed with the database free again.
        WhileLocked(shell, () => shell.Load(SceneNames.Start));

        // This press has to catch up first: the row of the day before earns a grant of 3, the play
        // spends one, and 2 is stored together with today's date.
        shell.Press("[UI]/Canvas Start/" + StartScene.PlayButtonName);

        Assert.Equal(SceneNames.SelectMap, shell.ActiveScene);
        Assert.Equal([2L, "9-3-2024"], shell.CreditRows().Single());
        // Had only the count been stored, this start would see yesterday's date and grant 3 again.
        shell.Load(SceneNames.Start);
        Assert.Equal(2, shell.Credits!.crediti);
    }

    [Fact]
    public void A_failed_first_read_never_adds_a_second_credit_row()
    {
        using var shell = new ShellFixture();
        shell.StoreCredits(1, "9-3-2024");
        WhileLocked(shell, () => shell.Load(SceneNames.Start));

        // The failed read must not be taken for an empty table, which would lead to a fresh row
        // beside the stored one.
        shell.Load(SceneNames.Start);
        Assert.Single(shell.CreditRows());
    }

    [Fact]
    public void A_read_only_database_lets_the_player_in_and_keeps_the_spent_count()
    {
        using var shell = new ShellFixture(readOnly: true);
        shell.StoreCredits(2, "9-3-2024");
        shell.Load(SceneNames.Start);
        Assert.Equal(2, shell.Credits!.crediti);

        shell.Press("[UI]/Canvas Start/" + StartScene.PlayButtonName);

        Assert.Equal(SceneNames.SelectMap, shell.ActiveScene);
        Assert.Equal(2L, shell.CreditRows()[0][0]);
        // Memory holds 2 - 1 = 1 while the row stays at 2, and Unsaved marks that difference.
        Assert.Equal(1, shell.Scenes.FindObjectOfType<ShellServices>()!.Credits.Credits);
        Assert.True(shell.Scenes.FindObjectOfType<ShellServices>()!.Credits.Unsaved);
    }

    [Fact]
    public void Without_a_database_the_day_is_still_played_with_credits_in_memory()
    {
        using var shell = new ShellFixture(withDatabase: false);
        shell.Load(SceneNames.Start);
        Assert.Equal(3, shell.Credits!.crediti);
        shell.Credits.CheckCredito();
        shell.Host.Step();
        // Loading the start scene again must not grant again: the count lives on in memory between
        // scenes, so 3 - 1 = 2.
        shell.Load(SceneNames.Start);
        Assert.Equal(2, shell.Credits!.crediti);
    }

    /// <summary>Runs <paramref name="action"/> while another program holds the database file locked.</summary>
    private static void WhileLocked(ShellFixture shell, Action action)
    {
        using var locker = shell.Folder.Connect();
        using var command = locker.CreateCommand();
        // An exclusive transaction takes its lock at once and not at the first write, so the
        // action meets a busy database from its first access. The rollback changes no data and
        // frees the file for the checks that follow.
        command.CommandText = "BEGIN EXCLUSIVE";
        command.ExecuteNonQuery();
        action();
        command.CommandText = "ROLLBACK";
        command.ExecuteNonQuery();
    }
}
