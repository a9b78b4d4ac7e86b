/*
 * Feeds the game broken stores, unwritable paths and malformed command lines, and checks the exit
 * code, the wording on stderr and that stored data survives. A test first plants its bad state in
 * a temporary folder, then starts the game through Run or RunHeadless, which hand back exit code
 * and stderr. Options and paths that cannot be used end with 2, a store that cannot be used ends
 * with 3, and an unreadable profile inside a sound store still ends with 0.
 */
namespace CoilArena.Tests;

/// <summary>The executable met with bad input: a clear message and exit code, and nothing of the player's lost.</summary>
public sealed class BadInputTests : IDisposable
{
    private readonly TempFolder mTemp = new("coilarena-bad-");

    public void Dispose() => mTemp.Dispose();

    /// <summary>
    /// Tests plant or inspect the store at this path; it matches what the game opens because
    /// RunHeadless passes the same folder as --data-dir.
    /// </summary>
    private string StorePath => Path.Combine(mTemp.Path, SqliteKeyValueStore.FILE_NAME);

    /// <summary>Runs the game in this process, as the command line would: its exit code and what it wrote to stderr.</summary>
    private static (int Code, string Error) Run(params string[] args)
    {
        // The Tests prefix is needed: inside this class the bare name Run means this method, not
        // the type that runs the game.
        var run = Tests.Run.Of(args);
        return (run.Exit, run.Stderr);
    }

    /// <summary>
    /// The frame limit ends a run whose store is accepted, so such a test returns as well.
    /// </summary>
    private (int Code, string Error) RunHeadless(int frames = 30) =>
        Run("--headless", "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", mTemp.Path);

    [Fact]
    public void A_store_that_is_not_a_database_is_named_and_left_untouched()
    {
        // The 25-byte line repeated 200 times gives 5,000 bytes, well beyond SQLite's 100-byte
        // header, so the file is refused for its content and not for being short.
        var bytes = System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("my notes, not a database\n", 200)));
        File.WriteAllBytes(StorePath, bytes);

        var (code, error) = RunHeadless();

        Assert.Equal(3, code);
        Assert.Contains("is not a Coil Arena store", error);
        Assert.Contains("left as it is", error);
        Assert.Equal(bytes, File.ReadAllBytes(StorePath));
    }

    [Fact]
    public void A_store_held_by_another_running_copy_is_refused_and_keeps_its_profile()
    {
        const string PROFILE = "{\"Coin\":7,\"Squad\":0,\"Damage\":0,\"Income\":0,\"Map\":0,\"Stage\":2,\"Reset\":0,\"LastLogin\":1}";
        // The first store must stay open during the run, since holding it is what makes the game
        // refuse. The profile is read back twice: through the holder, and by a fresh opening once
        // the holder is disposed, which shows the refused run left nothing behind that blocks the
        // store.
        using (var other = SqliteKeyValueStore.Open(StorePath))
        {
            other.SetString("profiles", PROFILE);
            var (code, error) = RunHeadless();
            Assert.Equal(3, code);
            Assert.Contains("another copy of Coil Arena is using", error);
            Assert.Equal(PROFILE, other.GetString("profiles"));
        }
        using var after = SqliteKeyValueStore.Open(StorePath);
        Assert.Equal(PROFILE, after.GetString("profiles"));
    }

    /// <summary>
    /// The cases fail in different ways: JSON cut off in the middle, text where a number belongs,
    /// and a valid JSON null that parses but yields no profile.
    /// </summary>
    [Theory]
    [InlineData("{\"Stage\":")]
    [InlineData("{\"Stage\":\"two\"}")]
    [InlineData("null")]
    public void A_profile_that_cannot_be_read_is_reported_and_not_overwritten(string stored)
    {
        using (var s = SqliteKeyValueStore.Open(StorePath)) s.SetString("profiles", stored);

        // Unlike a bad database, an unreadable profile does not stop the game. It plays 200 frames
        // and exits with 0, so the check below proves that none of those frames saved a new
        // profile over the stored text.
        var (code, _) = RunHeadless(frames: 200);

        Assert.Equal(0, code);
        using var after = SqliteKeyValueStore.Open(StorePath);
        Assert.Equal(stored, after.GetString("profiles"));
        Assert.Contains("The stored profile cannot be read", File.ReadAllText(Path.Combine(mTemp.Path, "game.log")));
    }

    /// <summary>
    /// The seed 99999999999 is a whole number above the 32-bit limit of 2147483647, so it must be
    /// reported as out of range and not as malformed. Blank values count as empty, whether "" or a
    /// single space.
    /// </summary>
    [Theory]
    [InlineData("--matches", "0", "out of range")]
    [InlineData("--matches", "many", "not a whole number")]
    [InlineData("--frames", "-5", "out of range")]
    [InlineData("--seed", "99999999999", "out of range")]
    [InlineData("--width", "100", "out of range")]
    [InlineData("--height", "100000", "out of range")]
    [InlineData("--ads", "loud", "unknown mode")]
    [InlineData("--data-dir", " ", "empty value")]
    [InlineData("--remote-config", "", "empty value")]
    [InlineData("--replay", " ", "empty value")]
    [InlineData("--record", "", "empty value")]
    public void A_value_out_of_range_names_its_option_and_exits_with_2(string option, string value, string says)
    {
        var (code, error) = Run("--headless", option, value);
        Assert.Equal(2, code);
        Assert.Contains(option, error);
        Assert.Contains(says, error);
        // TrimEnd drops the closing line break first; without that, Split would return an extra
        // empty element and a one-line message would count as two.
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    [Theory]
    [InlineData("--matches")]
    [InlineData("--replay")]
    [InlineData("--bogus")]
    public void A_missing_value_or_unknown_option_exits_with_2(string option)
    {
        var (code, error) = Run("--headless", option);
        Assert.Equal(2, code);
        Assert.Contains(option, error);
    }

    /// <summary>
    /// Each row is passed as an array, so an option can come with its value; other[0] is the option
    /// that the message has to name.
    /// </summary>
    [Theory]
    [InlineData("--autoplay")]
    [InlineData("--record", "x.coilrec")]
    [InlineData("--matches", "2")]
    public void A_replay_takes_its_input_and_length_from_the_recording_alone(params string[] other)
    {
        var (code, error) = Run(["--headless", "--replay", "some.coilrec", .. other]);
        Assert.Equal(2, code);
        Assert.Contains($"--replay: cannot be combined with {other[0]}", error);
    }

    [Fact]
    public void A_record_file_that_cannot_be_written_is_named_and_exits_with_2()
    {
        var file = Path.Combine(mTemp.Path, "a-file");
        // The target lies below a plain file, so it cannot be created. The data folder is a
        // separate, usable one, which leaves --record as the only possible cause of the failure.
        File.WriteAllText(file, "x");
        var target = Path.Combine(file, "run.coilrec");

        var (code, error) = Run("--headless", "--frames", "5", "--data-dir", Path.Combine(mTemp.Path, "data"), "--record", target);

        Assert.Equal(2, code);
        Assert.Contains($"--record: cannot write '{target}'", error);
        // Only lines with the program's prefix are counted here, so other output on stderr does
        // not fail the test.
        Assert.Single(error.TrimEnd().Split('\n'), l => l.StartsWith("coilarena:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_named_and_exits_with_2()
    {
        // Below a plain file no folder can be made, whoever runs the test.
        var file = Path.Combine(mTemp.Path, "a-file");
        File.WriteAllText(file, "x");
        var folder = Path.Combine(file, "coilarena");

        var (code, error) = Run("--headless", "--frames", "5", "--data-dir", folder);

        Assert.Equal(2, code);
        Assert.Contains($"the data folder '{folder}' cannot be written", error);
    }

    /// <summary>
    /// In the first two rows a value is left out before another option. Taken literally, --autoplay
    /// would become the data folder, which is why the test also checks that no folder of that name
    /// appeared in the working directory.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--data-dir", "--autoplay" }, "--data-dir: missing value ('--autoplay' is the next option)")]
    [InlineData(new[] { "--headless", "--remote-config", "--seed", "3" }, "--remote-config: missing value ('--seed' is the next option)")]
    [InlineData(new[] { "--headless", "--screenshot", "x.png" }, "--screenshot: a headless run draws nothing to save")]
    [InlineData(new[] { "--screenshot", "x.png" }, "--screenshot: needs --frames N")]
    public void Options_that_cannot_mean_what_they_say_exit_with_2_and_one_line(string[] args, string says)
    {
        var (code, error) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(says, error);
        Assert.Single(error.TrimEnd().Split('\n'));
        Assert.False(Directory.Exists("--autoplay"));
        Assert.False(File.Exists("x.png"));
    }

    [Theory]
    [InlineData("--ads")]
    [InlineData("--seed")]
    [InlineData("--bogus")]
    public void A_huge_value_is_shortened_in_the_message(string option)
    {
        string huge = new string('7', 100_000);
        // The unknown option carries the digits in its own name, so its reported length is 100,000
        // plus the two dashes, 100,002. For the other options only the value is measured.
        var (code, error) = option == "--bogus" ? Run("--headless", "--" + huge) : Run("--headless", option, huge);
        Assert.Equal(2, code);
        Assert.Single(error.TrimEnd().Split('\n'));
        Assert.InRange(error.Length, 10, 300);
        Assert.Contains(option == "--bogus" ? "(100002 characters)" : "(100000 characters)", error);
    }

    [Fact]
    public void A_database_another_program_holds_is_named_as_in_use_within_about_a_second_and_left_as_it_is()
    {
        // A valid store is written and closed first, so the lock taken below is the only reason
        // left for a refusal.
        using (var s = SqliteKeyValueStore.Open(StorePath)) s.SetString("profiles", "{\"Stage\":2}");
        var before = File.ReadAllBytes(StorePath);
        // Pooling is off so that disposing the connection really closes the file; a pooled one
        // could keep its handle open past the block.
        using (var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            other.Open();
            using var cmd = other.CreateCommand();
            // An exclusive transaction takes SQLite's lock at once without changing any data, so
            // the bytes can be compared afterwards. The lock lasts until the connection is
            // disposed.
            cmd.CommandText = "BEGIN EXCLUSIVE";
            cmd.ExecuteNonQuery();

            var (code, error) = RunHeadless();

            Assert.Equal(3, code);
            Assert.Contains("is in use by another program; close that program first", error);
            Assert.DoesNotContain("move it away", error);
            Assert.DoesNotContain("..", error);
            Assert.Single(error.TrimEnd().Split('\n'));
        }
        Assert.Equal(before, File.ReadAllBytes(StorePath));
    }

    /// <summary>
    /// The schemas fail for separate reasons: an extra required column that a key and value alone
    /// cannot fill, a view in place of a table, and a key column that nothing keeps unique. The
    /// null row uses the proper schema and makes the file read-only instead.
    /// </summary>
    [Theory]
    [InlineData("CREATE TABLE kv(key TEXT PRIMARY KEY, value TEXT NOT NULL, owner TEXT NOT NULL)")]
    [InlineData("CREATE TABLE t(key TEXT PRIMARY KEY, value TEXT NOT NULL); CREATE VIEW kv AS SELECT * FROM t")]
    [InlineData("CREATE TABLE kv(key TEXT, value TEXT NOT NULL)")]
    [InlineData(null)]   // a read-only store.db
    public void A_store_that_cannot_hold_the_profile_exits_with_3_and_one_line_and_is_left_as_it_is(string? schema)
    {
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={StorePath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The extra notes table gives the file content that is not the game's, which the byte
            // comparison at the end covers too.
            cmd.CommandText = (schema ?? "CREATE TABLE kv(key TEXT PRIMARY KEY, value TEXT NOT NULL)") + "; CREATE TABLE notes(x); INSERT INTO notes VALUES('mine')";
            cmd.ExecuteNonQuery();
        }
        var before = File.ReadAllBytes(StorePath);
        // The file is made read-only only after it has been filled and its bytes taken. A using
        // declaration accepts null, so the schema rows have nothing to undo here.
        using var readOnly = schema == null ? ReadOnlyFile.Make(StorePath) : null;
        if (schema == null && readOnly == null) return;   // root without chattr: nothing here is read-only

        var (code, error) = RunHeadless();

        Assert.Equal(3, code);
        Assert.Contains("cannot hold the profile", error);
        Assert.Contains("left as it is", error);
        Assert.Single(error.TrimEnd().Split('\n'));
        Assert.Equal(before, File.ReadAllBytes(StorePath));
    }
}
