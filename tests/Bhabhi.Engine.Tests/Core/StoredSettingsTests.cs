/*
 * Exercises StoredSettings against real files: a test opens a store, changes values and saves,
 * then opens a second store on the same path to see what reached the disk. The cases share no
 * state, since each works in its own temporary folder, removed afterwards. Two tests go through a
 * Device instead, where the frame clock or disposal does the saving rather than an explicit Save.
 */
using Bhabhi.Engine;

namespace Bhabhi.Engine.Tests.Core;

public sealed class StoredSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each case, so the Guid gives each one its own folder.
    /// Nothing is created here: tests that seed a file make the folder first, the others rely on
    /// the save to make it.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "bhabhi-settings-" + Guid.NewGuid().ToString("N"));
    private string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose()
    {
        // The folder may not exist, as when a test returns early, and Directory.Delete throws on a
        // missing path.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Values_survive_a_restart()
    {
        var s = StoredSettings.Open(FilePath);
        s.SetInt("score", 42);
        s.SetFloat("volume", 0.75f);
        s.SetString("PlayerCards", "3,17,39");
        s.SetString("quote", "a \"quoted\"\nline ♠");
        s.Save();

        var again = StoredSettings.Open(FilePath);
        Assert.Equal(42, again.GetInt("score"));
        Assert.Equal(0.75f, again.GetFloat("volume"));
        Assert.Equal("3,17,39", again.GetString("PlayerCards"));
        Assert.Equal("a \"quoted\"\nline ♠", again.GetString("quote"));
        Assert.Equal(7, again.GetInt("missing", 7));
        Assert.False(again.HasKey("missing"));
    }

    [Fact]
    public void The_file_is_readable_by_its_owner_alone_even_when_an_older_one_was_not()
    {
        if (OperatingSystem.IsWindows()) return; // no such modes there
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, "{}");
        // Starts from a file that group and others can read, so the save has to tighten an
        // existing mode, not just create new files privately.
        File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var s = StoredSettings.Open(FilePath);
        s.SetString("GameServicesInstallKey", "0123456789abcdef0123456789abcdef");
        s.Save();
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
    }

    [Fact]
    public void Delete_and_defaults_behave_like_a_fresh_store()
    {
        var s = StoredSettings.Open(FilePath);
        s.SetInt("a", 1);
        s.DeleteKey("a");
        s.Save();
        Assert.False(StoredSettings.Open(FilePath).HasKey("a"));
        Assert.Equal("", s.GetString("a"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_corrupt_file_is_kept_aside_and_the_store_starts_with_defaults(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(FilePath, content);
        var lines = new List<string>();

        var s = StoredSettings.Open(FilePath, lines.Add);

        Assert.False(s.HasKey("score"));
        Assert.Single(lines);
        // The bad content is moved, not copied, so the save further down cannot overwrite it.
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        s.SetInt("score", 1);
        s.Save();
        Assert.Equal(1, StoredSettings.Open(FilePath).GetInt("score"));
    }

    /// <summary>
    /// The number in a name is the id of the process that wrote it. An id with no process behind
    /// it, or one that is no number, means removal at once; the running process's own id means
    /// removal only when the file is old.
    /// </summary>
    public static TheoryData<string, bool, bool> Temporaries => new()
    {
        // name, written long ago, removed on open
        { ".settings.json.999999999.0a1b.tmp", false, true },           // its process is gone
        { $".settings.json.{Environment.ProcessId}.0a1b.tmp", true, true }, // a save that never finished
        { $".settings.json.{Environment.ProcessId}.0a1b.tmp", false, false }, // a save that may be under way
        { ".settings.json.garbage.tmp", false, true },
        { ".other.json.999999999.0a1b.tmp", false, false },              // another store's
        { "notes.txt", true, false },
    };

    [Theory]
    [MemberData(nameof(Temporaries))]
    public void Temporary_files_of_killed_saves_are_removed_on_open(string name, bool old, bool removed)
    {
        Directory.CreateDirectory(_dir);
        var tmp = Path.Combine(_dir, name);
        File.WriteAllText(tmp, "{ \"half\": ");
        if (old) File.SetLastWriteTimeUtc(tmp, DateTime.UtcNow.AddHours(-1));
        File.WriteAllText(FilePath, "{ \"score\": 5 }");

        var s = StoredSettings.Open(FilePath);

        Assert.Equal(5, s.GetInt("score"));
        Assert.Equal(!removed, File.Exists(tmp));
    }

    [Fact]
    public void A_change_reaches_the_file_soon_after_on_the_devices_clock_without_a_clean_exit()
    {
        using var d = new Device(settings: StoredSettings.Open(FilePath));
        d.Settings.SaveDelay = TimeSpan.FromSeconds(1);
        d.Step();
        d.Settings.SetInt("level", 3);
        d.Step(30); // half a second of the fixed clock
        d.Settings.SetInt("coins", 7); // joins the same write
        // 50 frames after the first change is about 0.83 s, short of the delay; 15 more make 65
        // frames, about 1.08 s. The second change is then only 35 frames old, so a delay restarted
        // by it would leave no file yet.
        d.Step(20);
        Assert.False(File.Exists(FilePath));

        d.Step(15); // a second after the first change
        var seen = StoredSettings.Open(FilePath); // read as a crash would leave it: the device is never disposed
        Assert.Equal(3, seen.GetInt("level"));
        Assert.Equal(7, seen.GetInt("coins"));
        Assert.False(d.Settings.Dirty);
        Assert.Equal(new[] { FilePath }, Directory.GetFiles(_dir));

        File.Delete(FilePath);
        d.Step(120); // nothing changed since: nothing written
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void Saving_leaves_no_temporary_files_and_a_device_saves_on_shutdown()
    {
        // No frame is stepped, so the write has to come from disposing the device at the end of
        // the using block.
        using (var d = new Device(settings: StoredSettings.Open(FilePath)))
            d.Settings.SetInt("level", 3);

        Assert.Equal(3, StoredSettings.Open(FilePath).GetInt("level"));
        Assert.Equal(new[] { FilePath }, Directory.GetFiles(_dir));
    }
}
