/*
 * Checks how the level parser reads a mission file's weather and river blocks. The good cases load
 * the level files embedded in the game assembly; the others take that same text, change one
 * fragment in memory and parse the result. A rejected file must name the exact field at fault, so
 * the expected strings here fix the parser's error paths.
 */
using Quorvale.Game.Levels;

namespace Quorvale.Game.Tests.Levels;

public class AreaFieldsTests
{
    static string Shipped(string scene) =>
        new StreamReader(typeof(MissionLevelFile).Assembly.GetManifestResourceStream("levels/" + scene + ".json")!).ReadToEnd();

    /// <summary>
    /// Replaces the first occurrence only. The fragment must match the shipped text character for
    /// character, spaces included; the assertion stops a test whose fragment has gone stale, which
    /// would otherwise parse an unchanged file.
    /// </summary>
    static string Edit(string scene, string find, string replace)
    {
        string t = Shipped(scene);
        Assert.Contains(find, t);
        int i = t.IndexOf(find, StringComparison.Ordinal);
        return t[..i] + replace + t[(i + find.Length)..];
    }

    /// <summary>
    /// Levels count from one within their scene, so Mission3 with level 4 reads levels[3].
    /// </summary>
    [Theory]
    [InlineData("Mission1", 1, "clear")]
    [InlineData("Mission3", 2, "haze")]
    [InlineData("Mission3", 4, "sandstorm")]
    [InlineData("Mission4", 1, "whiteout")]
    [InlineData("Mission4", 2, "snow")]
    public void Each_level_reads_its_weather(string scene, int level, string weather) =>
        Assert.Equal(weather, MissionLevelFile.LoadEmbedded(scene).levels[level - 1].weather);

    [Fact]
    public void Without_the_blocks_the_sky_is_clear_and_there_is_no_river()
    {
        // The trailing comma goes with the entry, or the remaining JSON would be malformed.
        string json = Edit("Mission3", "\"weather\": [\"clear\", \"haze\", \"clear\", \"sandstorm\", \"haze\"],", "");
        var f = MissionLevelFile.Parse("Mission3.json", json);
        Assert.All(f.levels, l => Assert.Equal("clear", l.weather));
        Assert.Null(f.river);
        // A shipped river does load, so the null above cannot come from a parser that ignores
        // rivers.
        Assert.NotNull(MissionLevelFile.LoadEmbedded("Mission1").river);
    }

    /// <summary>
    /// Dropping the last of five weather entries faults the whole list, "weather", while a bad
    /// fifth entry is named by its zero-based index, "weather[4]".
    /// </summary>
    [Theory]
    [InlineData("Mission3", "\"sandstorm\", \"haze\"]", "\"sandstorm\"]", "weather")]
    [InlineData("Mission3", "\"sandstorm\", \"haze\"]", "\"sandstorm\", \"fog\"]", "weather[4]")]
    [InlineData("Mission3", "\"sandstorm\", \"haze\"]", "\"sandstorm\", 3]", "weather[4]")]
    [InlineData("Mission1", "\"fords\": [[-15, 58], [120, 62]]", "\"fords\": [[-15, 58], [120, 80]]", "river.fords[1]")]
    [InlineData("Mission1", "\"width\": 16,", "\"width\": 0,", "river.width")]
    [InlineData("Mission1", "\"fordWidth\": 8", "", "river.fordWidth")]
    [InlineData("Mission1", "\"points\": [[-165, 30], [-110, 48],", "\"points\": [[-165, 30], [-165, 30.5],", "river.points[1]")]
    public void A_malformed_area_block_is_rejected_by_its_field(string scene, string find, string replace, string field)
    {
        string json = Edit(scene, find, replace);
        var e = Assert.Throws<LevelFileException>(() => MissionLevelFile.Parse(scene + ".json", json));
        // Level is expected to be 0 even for weather[4]: the index in the field tells which entry
        // is wrong.
        Assert.Equal(0, e.Level);
        Assert.Equal(field, e.Field);
    }
}
