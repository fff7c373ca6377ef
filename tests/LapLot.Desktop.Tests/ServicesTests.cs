/*
 * Checks the desktop services behind the engine: network state, the preferences file, the log file
 * and the language choice. The file tests work in the folder, and read the log, that the base
 * class FolderAndLogTest supplies. A restart is imitated by building a second JsonFilePreferences
 * over the same folder. Some tests also run MemoryPreferences beside the file store, so that both
 * read and write numbers alike.
 */
using System.Globalization;
using LapLot.Desktop.Services;
using LapLot.Engine;
using LapLot.Engine.Files;
using LapLot.Engine.Services;

namespace LapLot.Desktop.Tests;

/// <summary>Tests that swap the process-wide log sink or culture run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStateCollection
{
    public const string Name = "Process state";
}

[Collection(ProcessStateCollection.Name)]
public sealed class ServicesTests : FolderAndLogTest
{
    [SkippableFact]
    public void The_network_is_reachable_exactly_when_the_machine_has_an_interface_up_besides_the_loopback()
    {
        // Linux tells each interface's state in /sys; elsewhere there is nothing to hold the answer against.
        Skip.IfNot(Directory.Exists("/sys/class/net"), "no /sys/class/net on this machine");
        // Works out the expected answer separately from DesktopNetwork. Only the exact state "up"
        // counts, so an interface that reports "unknown" does not, and Trim drops the newline that
        // ends the file.
        var up = Directory.EnumerateDirectories("/sys/class/net")
            .Where(d => Path.GetFileName(d) != "lo" && File.Exists(Path.Combine(d, "operstate")))
            .Any(d => File.ReadAllText(Path.Combine(d, "operstate")).Trim() == "up");

        Assert.Equal(up, new DesktopNetwork().IsReachable);
    }

    [Fact]
    public void Preferences_survive_a_restart_in_any_culture()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // A culture that writes 0,25 for a quarter, as German does.
            var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            comma.NumberFormat.NumberGroupSeparator = ".";
            // Set before the first store is built and kept until the second has been read, so
            // writing and reading both happen under the decimal comma.
            CultureInfo.CurrentCulture = comma;
            var first = new JsonFilePreferences(folder);
            first.SetInt("coins", 12);
            first.SetFloat("volume", 0.25f);
            first.SetString("name", "Ürsula 中文");
            first.SetString("gone", "x");
            first.DeleteKey("gone");
            first.Save();

            var again = new JsonFilePreferences(folder);
            Assert.Equal((12, 0.25f, "Ürsula 中文", false), (again.GetInt("coins"), again.GetFloat("volume"), again.GetString("name"), again.HasKey("gone")));
            // The float is stored as quoted text with a point, whatever the culture.
            Assert.Contains("\"0.25\"", File.ReadAllText(again.Path), StringComparison.Ordinal);
            // A finished save leaves no temporary file behind.
            Assert.False(File.Exists(again.Path + AtomicFile.TempSuffix));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// The rows go from broken syntax to valid JSON of the wrong shape. The last is an object, but
    /// its value is a bare number where the store keeps text, and that too counts as damage.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("{\"coins\": 5}")]
    public void Damaged_preferences_are_set_aside_and_the_defaults_used(string damaged)
    {
        var path = Path.Combine(folder, JsonFilePreferences.FileName);
        File.WriteAllText(path, damaged);

        var prefs = new JsonFilePreferences(folder);

        Assert.Equal(7, prefs.GetInt("coins", 7));
        Assert.Equal(damaged, File.ReadAllText(path + AtomicFile.SetAsideSuffix));
        Assert.True(log.Contains("damaged"));
        prefs.SetInt("coins", 1);
        prefs.Save();
        // Checked again after a save, because writing the new file must not touch the copy set
        // aside.
        Assert.Equal(damaged, File.ReadAllText(path + AtomicFile.SetAsideSuffix));
    }

    [Fact]
    public void A_save_interrupted_before_its_rename_is_taken_back()
    {
        var path = Path.Combine(folder, JsonFilePreferences.FileName);
        // Only the temporary file exists, which is the state left when a save stops between
        // writing and renaming; the store must read its value from there.
        File.WriteAllText(path + AtomicFile.TempSuffix, "{\"coins\": \"9\"}");

        Assert.Equal(9, new JsonFilePreferences(folder).GetInt("coins"));
    }

    [Fact]
    public void Numbers_that_are_not_numbers_read_as_the_fallback()
    {
        var prefs = new JsonFilePreferences(folder);
        prefs.SetString("coins", "lots");

        Assert.Equal((3, 1.5f), (prefs.GetInt("coins", 3), prefs.GetFloat("coins", 1.5f)));
    }

    /// <summary>
    /// Each getter falls back to 7 on its own. "0.25" and "1e3" are floats but not ints, and
    /// "2147483648" is one past int.MaxValue, so it gives the fallback rather than wrapping. "0,25"
    /// gives 7 for both: the comma is neither a decimal sign nor skipped as a group mark, which
    /// would give 25.
    /// </summary>
    [Theory]
    [InlineData("12", 12, 12f)]
    [InlineData("-3", -3, -3f)]
    [InlineData("0.25", 7, 0.25f)]
    [InlineData("1e3", 7, 1000f)]
    [InlineData("0,25", 7, 7f)]
    [InlineData("2147483648", 7, 2147483648f)]
    [InlineData("lots", 7, 7f)]
    [InlineData("", 7, 7f)]
    public void The_desktop_store_and_the_test_store_read_a_stored_text_as_the_same_number(string text, int asInt, float asFloat)
    {
        var desktop = new JsonFilePreferences(folder);
        desktop.SetString("n", text);
        var memory = new MemoryPreferences();
        memory.SetString("n", text);

        Assert.Equal((asInt, asFloat), (desktop.GetInt("n", 7), desktop.GetFloat("n", 7f)));
        Assert.Equal((asInt, asFloat), (memory.GetInt("n", 7), memory.GetFloat("n", 7f)));
    }

    [Fact]
    public void A_number_set_in_one_store_is_the_same_text_in_the_other()
    {
        var desktop = new JsonFilePreferences(folder);
        var memory = new MemoryPreferences();
        // int.MinValue is the longest int text, sign included, and 0.1 has no exact binary form,
        // so its text must be precise enough to read back as the same float.
        foreach (IPreferences prefs in new IPreferences[] { desktop, memory })
        {
            prefs.SetInt("i", int.MinValue);
            prefs.SetFloat("f", 0.1f);
        }

        Assert.Equal((desktop.GetString("i"), desktop.GetString("f")), (memory.GetString("i"), memory.GetString("f")));
        Assert.Equal(0.1f, memory.GetFloat("f"));
    }

    [Fact]
    public void The_log_goes_to_the_file_in_the_data_folder()
    {
        // The sink is disposed before the file is read, so that both lines are written out by
        // then.
        using (var sink = new FileLogSink(folder))
        {
            sink.Write(LogLevel.Warning, "the lot is full");
            sink.Write(LogLevel.Info, "a car was bought");
        }
        var lines = File.ReadAllLines(Path.Combine(folder, FileLogSink.FileName));

        // Only the line ends are compared, which leaves whatever comes before them free to vary.
        Assert.EndsWith("[Warning] the lot is full", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" a car was bought", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public void The_language_choice_is_kept_in_the_preferences()
    {
        var prefs = new JsonFilePreferences(folder);
        new DesktopLocalisation(prefs).SetLanguage("Russian", "ru");

        // Each DesktopLocalisation is new, so the name can only have come from the preferences
        // they share.
        Assert.Equal("Russian", new DesktopLocalisation(prefs).Language);
        // "Buy" comes back unchanged even though Russian is the stored choice.
        Assert.Equal("Buy", new DesktopLocalisation(prefs).Translate("Buy"));
        Assert.Null(new DesktopLocalisation(prefs).Translate(string.Empty));
    }
}
