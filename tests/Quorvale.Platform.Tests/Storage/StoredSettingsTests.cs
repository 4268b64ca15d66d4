/*
 * Pins the behaviour of StoredSettings in memory and on disk: reads, value kinds, throttled
 * writes, damaged files and the choice of data folder. Most disk tests open a store on the
 * temporary folder, change keys, make the write land through Flush, Tick or disposal, then reopen
 * the folder or read the file's text. Time is passed to Tick as a number of seconds, so the
 * throttling test needs no real delay. Where logging or scene loading matters, a GameHost supplies
 * the log lines or flushes the store.
 */
using Quorvale.Platform;

namespace Quorvale.Platform.Tests.Storage;

/// <summary>
/// Classes in one xUnit collection run one after another, which matters because Prefs is static and
/// environment variables belong to the whole process.
/// </summary>
[Collection("Engine")]
public sealed class StoredSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so theory rows also get separate folders and
    /// cannot find another row's set-aside file.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "quorvale-store-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The in-memory and folder-resolution tests create no folder, and Directory.Delete throws
        // on a missing one.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void Reads_see_writes_at_once_and_missing_keys_read_the_default()
    {
        var s = StoredSettings.InMemory();
        Assert.Equal(0, s.GetInt("TotalScore", 0));
        s.SetInt("TotalScore", 250);
        s.SetFloat("health", 87.5f);
        s.SetString("LastRewardTime", "2026-12-23T10:00:00.0000000Z");
        Assert.Equal(250, s.GetInt("TotalScore"));
        Assert.Equal(87.5f, s.GetFloat("health"));
        Assert.Equal("2026-12-23T10:00:00.0000000Z", s.GetString("LastRewardTime"));
        Assert.True(s.HasKey("health"));
        Assert.False(s.HasKey("Health"));
    }

    [Fact]
    public void The_file_round_trip_keeps_each_value_and_its_kind()
    {
        // No Flush is called, so disposal at the end of this block has to write the five values
        // before the second store opens.
        using (var s = StoredSettings.OpenFile(dir))
        {
            s.SetInt("levels", 7);
            s.SetFloat("health", 0.1f);
            s.SetFloat("whole", 3f);
            s.SetString("name", "Ünïcode \"quoted\"");
            s.SetInt("min", int.MinValue);
        }
        using var back = StoredSettings.OpenFile(dir);
        Assert.Equal(7, back.GetInt("levels"));
        Assert.Equal(0.1f, back.GetFloat("health"));
        Assert.Equal(3f, back.GetFloat("whole"));
        Assert.Equal("Ünïcode \"quoted\"", back.GetString("name"));
        Assert.Equal(int.MinValue, back.GetInt("min"));
        // Asking for the wrong kind gives the empty default, not the number 7 as text.
        Assert.Equal("", back.GetString("levels"));
    }

    [Fact]
    public void Writes_are_debounced_to_one_a_second_and_flushed_on_demand()
    {
        using var s = StoredSettings.OpenFile(dir);
        // A write counts once it has landed; the writer thread is waited for before each count.
        var wait = TimeSpan.FromSeconds(30);
        s.SetInt("a", 1);
        s.Tick(0f);
        Assert.True(s.WaitForWriter(wait));
        Assert.Equal(1, s.WriteCount);
        // These ticks run from 0 to 0.58 seconds, inside the second that follows the first write,
        // so thirty changes add no write.
        for (int i = 0; i < 30; i++)
        {
            s.SetInt("a", i + 2);
            s.Tick(0.02f * i);
        }
        Assert.True(s.WaitForWriter(wait));
        Assert.Equal(1, s.WriteCount);
        // At 1.1 seconds the interval is over, and one write covers the thirty pending changes.
        s.Tick(1.1f);
        Assert.True(s.WaitForWriter(wait));
        Assert.Equal(2, s.WriteCount);
        s.SetInt("a", 99);
        // The count is read straight after Flush without WaitForWriter, so Flush has to return
        // after the write has landed. The second Flush finds nothing changed and leaves the count
        // at 3.
        s.Flush();
        Assert.Equal(3, s.WriteCount);
        s.Flush();
        Assert.Equal(3, s.WriteCount);
    }

    [Fact]
    public void A_crash_before_the_rename_leaves_the_last_complete_file()
    {
        using (var s = StoredSettings.OpenFile(dir))
        {
            s.SetInt("TotalScore", 500);
        }
        // What a crash mid-write leaves behind: a torn temporary file next to the real one.
        File.WriteAllText(Path.Combine(dir, StoredSettings.FileName + ".tmp"), "{\"version\":1,\"values\":{\"TotalSc");
        using var back = StoredSettings.OpenFile(dir);
        Assert.Equal(500, back.GetInt("TotalScore"));
        back.SetInt("TotalScore", 750);
        back.Flush();
        Assert.False(File.Exists(Path.Combine(dir, StoredSettings.FileName + ".tmp")));
        using var again = StoredSettings.OpenFile(dir);
        Assert.Equal(750, again.GetInt("TotalScore"));
    }

    [Theory]
    [InlineData("{\"version\":1,\"values\":{\"TotalScore\":{\"kind\":\"int\",\"val")]
    [InlineData("not json at all")]
    [InlineData("{\"version\":1,\"values\":{\"x\":{\"kind\":\"weird\",\"value\":1}}}")]
    public void An_unreadable_file_is_kept_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, StoredSettings.FileName), content);
        // The host comes before the store so that the message logged while opening is captured in
        // LogLines.
        var host = new GameHost();
        using var s = StoredSettings.OpenFile(dir);
        Assert.False(s.HasKey("TotalScore"));
        var aside = Directory.GetFiles(dir, "settings.unreadable-*.json");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));
        Assert.Single(host.LogLines, l => l.Contains("could not be read") && l.Contains("kept it as"));
        s.SetInt("TotalScore", 1);
        s.Flush();
        Assert.Equal(content, File.ReadAllText(aside[0]));
    }

    [Fact]
    public void The_data_folder_follows_the_option_then_the_environment()
    {
        Assert.Equal(Path.GetFullPath("/tmp/qdir"), StoredSettings.ResolveDataFolder("/tmp/qdir"));
        // Environment variables outlive the test, so the old values are saved and put back in
        // finally even when an assertion fails.
        var old = Environment.GetEnvironmentVariable("QUORVALE_DATA_DIR");
        var oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            Environment.SetEnvironmentVariable("QUORVALE_DATA_DIR", null);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", "/tmp/xdg");
            Assert.Equal("/tmp/xdg/quorvale", StoredSettings.ResolveDataFolder(null));
            // XDG_DATA_HOME is still set here, which shows that the program's own variable wins;
            // it is used as given, without the quorvale subfolder.
            Environment.SetEnvironmentVariable("QUORVALE_DATA_DIR", "/tmp/envdir");
            Assert.Equal("/tmp/envdir", StoredSettings.ResolveDataFolder(null));
        }
        finally
        {
            Environment.SetEnvironmentVariable("QUORVALE_DATA_DIR", old);
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
        }
    }

    [Fact]
    public void Scene_loads_flush_the_store()
    {
        var store = StoredSettings.OpenFile(dir);
        var host = new GameHost(new GameHostOptions { Settings = store });
        host.RegisterScene("A", _ => { });
        host.LoadScene("A");
        // Taken after the first load, so that load's own flush cannot affect the difference. The
        // second load finds one change made through Prefs and must have written it by the time it
        // returns.
        int before = store.WriteCount;
        Prefs.SetInt("levels", 3);
        host.LoadScene("A");
        Assert.Equal(before + 1, store.WriteCount);
        host.Dispose();
    }

    // The text an earlier build wrote for these values, kept byte for byte.
    const string OddValuesFile = """
        {
          "version": 1,
          "values": {
            "Levels": {
              "kind": "int",
              "value": -7
            },
            "eps": {
              "kind": "float",
              "value": "1E-45"
            },
            "inf": {
              "kind": "float",
              "value": "-Infinity"
            },
            "max": {
              "kind": "float",
              "value": "3.4028235E\u002B38"
            },
            "name": {
              "kind": "string",
              "value": "\u00DCn\u00EF \u0022q\u0022 \u003Cb\u003E\u0026\u002B\u0027\n\\"
            },
            "nan": {
              "kind": "float",
              "value": "NaN"
            },
            "negzero": {
              "kind": "float",
              "value": "-0"
            },
            "tenth": {
              "kind": "float",
              "value": "0.1"
            },
            "third": {
              "kind": "float",
              "value": "-0.33333334"
            },
            "tiny": {
              "kind": "float",
              "value": "1E-07"
            },
            "\u00E9 key": {
              "kind": "string",
              "value": ""
            }
          }
        }
        """;

    [Fact]
    public void The_file_text_stays_as_it_was_and_odd_floats_come_back_exact()
    {
        float[] exact = [0.1f, 1e-7f, float.MaxValue, float.Epsilon, -0f, -1f / 3f];
        string[] exactKeys = ["tenth", "tiny", "max", "eps", "negzero", "third"];
        var host = new GameHost();
        using (var s = StoredSettings.OpenFile(dir))
        {
            // Insertion order does not matter: the expected file lists keys by character code,
            // with Levels before eps and é key last.
            for (int i = 0; i < exact.Length; i++) s.SetFloat(exactKeys[i], exact[i]);
            // NaN and infinity are written to the file, as OddValuesFile shows, and are dropped
            // when it is read back.
            s.SetFloat("nan", float.NaN);
            s.SetFloat("inf", float.NegativeInfinity);
            s.SetInt("Levels", -7);
            s.SetString("name", "Ünï \"q\" <b>&+'\n\\");
            s.SetString("é key", "");
            // A key gone before the write is not in the file.
            s.SetInt("gone", 1);
            s.DeleteKey("gone");
        }
        Assert.Equal(OddValuesFile, File.ReadAllText(Path.Combine(dir, StoredSettings.FileName)));
        using var back = StoredSettings.OpenFile(dir);
        // Bits are compared because -0f equals 0f as a float. The default of 5 is not among the
        // values, so a missing key would fail the check.
        for (int i = 0; i < exact.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(exact[i]), BitConverter.SingleToInt32Bits(back.GetFloat(exactKeys[i], 5f)));
        // What no game value can be is dropped on reading, as before.
        Assert.False(back.HasKey("nan"));
        Assert.False(back.HasKey("inf"));
        Assert.Contains(host.LogLines, l => l.Contains("dropped 'nan'"));
        Assert.Equal("Ünï \"q\" <b>&+'\n\\", back.GetString("name"));
        host.Dispose();
    }
}
