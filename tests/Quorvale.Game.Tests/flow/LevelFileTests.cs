/*
 * Tests the mission level reader from both sides: the embedded mission files must load, and
 * damaged text must be refused with a LevelFileException that names file, level and field. The
 * damaged cases mostly start from the embedded Mission1 text, which Sample reads and hands to an
 * edit callback; the result goes to MissionLevelFile.Parse under a file name chosen by the test.
 * The edits are plain text searches, so their search strings depend on the exact spacing,
 * indentation and field order of that JSON. Changing Mission1 can therefore break cases here
 * although the reader is unchanged.
 */
using Quorvale.Game.Levels;

namespace Quorvale.Game.Tests.Flow;

/// <summary>
/// Expected levels count from one, and 0 stands for the part of the file outside the level list,
/// such as look, bounds or the shared props. Field paths are relative to that level or to the file,
/// and their list indexes count from zero.
/// </summary>
public class LevelFileTests
{
    [Theory]
    [InlineData("Mission1")]
    [InlineData("Mission2")]
    [InlineData("Mission3")]
    [InlineData("Mission4")]
    public void Shipped_level_files_read_cleanly(string scene)
    {
        var f = MissionLevelFile.LoadEmbedded(scene);
        Assert.Equal(scene, f.scene);
        Assert.Equal(5, f.levels.Count);
        Assert.All(f.levels, l => Assert.False(string.IsNullOrWhiteSpace(l.briefing)));
        // Five distinct starts among five levels means no two levels of a mission begin on the
        // same spot, so an entry copied without moving its start fails here.
        Assert.Equal(5, f.levels.Select(l => l.start).Distinct().Count());
    }

    /// <summary>
    /// The edit runs inside this call, so an assertion in the callback fails the test before Parse
    /// is reached. If the resource name no longer matches, the stream is null and the StreamReader
    /// constructor throws.
    /// </summary>
    static string Sample(Func<string, string> edit)
    {
        string text = new StreamReader(typeof(MissionLevelFile).Assembly.GetManifestResourceStream("levels/Mission1.json")!).ReadToEnd();
        return edit(text);
    }

    /// <summary>
    /// Each row gives the text to find, its replacement, and the level and field to be blamed. The
    /// blamed field need not be the edited one: raising the bounds minimum to x = -20 is reported
    /// as level 1 "start", because that level starts at x = -32.3 and now lies outside. Likewise a
    /// quota of 11 is reported against "enemies", the list that has to satisfy it.
    /// </summary>
    [Theory]
    [InlineData("\"yaw\": 105, \"kills\": 7,", "\"yaw\": 105, \"kills\": \"five\",", 3, "kills")]
    [InlineData("\"yaw\": 105, \"kills\": 7,", "\"yaw\": 105,", 3, "kills")]
    [InlineData("\"yaw\": 75, \"kills\": 8,", "\"yaw\": 75, \"kills\": -2,", 5, "kills")]
    [InlineData("\"start\": [-66.2, -1.7]", "\"start\": [-66.2]", 2, "start")]
    [InlineData("\"name\": \"River Crossing\",", "\"name\": 7,", 1, "name")]
    [InlineData("\"fog\": \"#9fb59a\"", "\"fog\": \"green\"", 0, "look.fog")]
    [InlineData("\"kind\": \"hut\"", "\"kind\": \"castle\"", 0, "props[4].kind")]
    [InlineData("\"fogDensity\": 0.0085,", "", 0, "look.fogDensity")]
    [InlineData("{\"kind\": \"barrel\", \"at\": [-22.2, 40.0]", "{\"kind\": \"keg\", \"at\": [-22.2, 40.0]", 1, "props[0].kind")]
    [InlineData("{\"kind\": \"barrel\", \"at\": [-22.2, 40.0]", "{\"kind\": \"barrel\", \"at\": [-22.2]", 1, "props[0].at")]
    [InlineData("{\"kind\": \"barrel\", \"at\": [-22.2, 40.0]", "{\"kind\": \"barrel\", \"at\": [-22.2, -155]", 1, "props[0].at")]
    [InlineData("\"kind\": \"crate\", \"at\": [-20.9, 40.4], \"yaw\": 27", "\"kind\": \"crate\", \"at\": [-20.9, 40.4], \"yaw\": \"north\"", 1, "props[1].yaw")]
    [InlineData("\"kind\": \"crate\", \"at\": [-20.9, 40.4], \"yaw\": 27", "\"at\": [-20.9, 40.4], \"yaw\": 27", 1, "props[1].kind")]
    [InlineData("\"route\": \"camp\", \"firstWaypoint\": 1}", "\"route\": \"nowhere\"}", 1, "enemies[0].route")]
    [InlineData("\"route\": \"camp\", \"firstWaypoint\": 1}", "\"route\": \"camp\", \"firstWaypoint\": 6}", 1, "enemies[0].firstWaypoint")]
    [InlineData("\"yaw\": -165.0, \"tag\": \"Killed\", \"route\": \"camp\"", "\"tag\": \"Boss\", \"route\": \"camp\"", 1, "enemies[0].tag")]
    [InlineData("{\"at\": [-23.0, 75.9], \"yaw\": -173.0", "{\"at\": [-30, 40], \"yaw\": -173.0", 1, "enemies[2].at")]
    [InlineData("{\"at\": [-23.0, 75.9], \"yaw\": -173.0", "{\"hunt\": true, \"at\": [-23.0, 75.9], \"yaw\": -173.0", 1, "enemies[2].hunt")]
    [InlineData("[[-2.9, 73.7], [2.7, 86.7]", "[[-2.9, 73.7], [-30.0, 30.0]", 1, "routes[1].points[1]")]
    [InlineData("\"start\": [-32.3, 25.6], \"yaw\": 15, \"kills\": 8,", "\"start\": [-32.3, 25.6], \"yaw\": 15, \"kills\": 11,", 1, "enemies")]
    [InlineData("{\"points\": [[99.4, -70.2]], \"waves\": 1", "{\"points\": [[99.4, -70.2]], \"waves\": 1.5", 3, "spawners[0].waves")]
    [InlineData("\"bounds\": { \"min\": [-150, -150], \"max\": [150, 150], \"fence\": 8 },", "", 0, "bounds")]
    [InlineData("\"max\": [150, 150], \"fence\": 8", "\"max\": [-140, 150], \"fence\": 8", 0, "bounds.max")]
    [InlineData("\"max\": [150, 150], \"fence\": 8", "\"max\": [155, 150], \"fence\": 8", 0, "bounds.max")]
    [InlineData("\"max\": [150, 150], \"fence\": 8", "\"max\": [150, 150], \"fence\": \"high\"", 0, "bounds.fence")]
    [InlineData("\"min\": [-150, -150]", "\"min\": [-20, -150]", 1, "start")]
    [InlineData("{\"kind\": \"tower\", \"at\": [-38.5, 33.5]", "{\"kind\": \"castle\", \"at\": [-38.5, 33.5]", 1, "pickups[1].kind")]
    [InlineData("{\"kind\": \"tower\", \"at\": [-38.5, 33.5]", "{\"kind\": \"tower\", \"at\": [-38.5, 153.5]", 1, "pickups[1].at")]
    [InlineData("{\"kind\": \"tower\", \"at\": [-38.5, 33.5], \"yaw\": 105}", "{\"kind\": \"tower\", \"at\": [-38.5, 33.5], \"yaw\": \"east\"}", 1, "pickups[1].yaw")]
        // Unknown fields, named where they stand.
    [InlineData("\"scene\": \"Mission1\",", "\"scene\": \"Mission1\", \"climate\": 2,", 0, "climate")]
    [InlineData("\"pattern\": \"Noise\",", "\"pattern\": \"Noise\", \"fogDensty\": 1,", 0, "look.fogDensty")]
    [InlineData("\"max\": [150, 150], \"fence\": 8", "\"max\": [150, 150], \"fence\": 8, \"wall\": 1", 0, "bounds.wall")]
    [InlineData("{ \"kind\": \"tree\", \"count\": 40,", "{ \"kind\": \"tree\", \"cuont\": 3, \"count\": 40,", 0, "props[0].cuont")]
    [InlineData("\"name\": \"Iron Jungle\",", "\"name\": \"Iron Jungle\", \"timeLimit\": 60,", 5, "timeLimit")]
    [InlineData("\"skill\": {\"damage\": 0.6,", "\"skill\": {\"damag\": 0.6,", 1, "skill.damag")]
    [InlineData("\"yaw\": -165.0, \"tag\": \"Killed\", \"route\": \"camp\"", "\"yaw\": -165.0, \"tag\": \"Killed\", \"rout\": \"camp\"", 1, "enemies[0].rout")]
    [InlineData("\"waves\": 1, \"perWave\": 2, \"maxAlive\": 2,", "\"waves\": 1, \"perWave\": 2, \"maxAlive\": 2, \"boss\": true,", 3, "spawners[0].boss")]
    [InlineData("\"zoneSize\": [50, 50], \"reload\": 6}", "\"zoneSize\": [50, 50], \"reload\": 6, \"armour\": 3}", 5, "emplacements[0].armour")]
    [InlineData("{\"kind\": \"barrel\", \"at\": [-22.2, 40.0]", "{\"kind\": \"barrel\", \"size\": 2, \"at\": [-22.2, 40.0]", 1, "props[0].size")]
    // Names, patterns and numbers that are not what they must be.
    [InlineData("\"scene\": \"Mission1\",", "\"scene\": \"Mission9\",", 0, "scene")]
    [InlineData("\"scene\": \"Mission1\",", "\"scene\": \"Mission2\",", 0, "scene")]
    [InlineData("\"pattern\": \"Noise\"", "\"pattern\": \"Plaid\"", 0, "look.pattern")]
    [InlineData("\"pattern\": \"Noise\"", "\"pattern\": \"3\"", 0, "look.pattern")]
    [InlineData("\"pattern\": \"Noise\"", "\"pattern\": \"Noise, Camo\"", 0, "look.pattern")]
    [InlineData("\"start\": [6.9, -8.5]", "\"start\": [6.9, 1e39]", 5, "start")]
    [InlineData("\"start\": [6.9, -8.5]", "\"start\": [6.9, 400]", 5, "start")]
    [InlineData("\"fogDensity\": 0.0085,", "\"fogDensity\": 1e39,", 0, "look.fogDensity")]
    [InlineData("{\"kind\": \"hut\", \"at\": [2.0, 75.8]", "{\"kind\": \"hut\", \"at\": [2.0, 7500.8]", 0, "props[4].at")]
    [InlineData("{ \"kind\": \"tree\", \"count\": 40, \"seed\": 3, \"scale\": [0.9, 1.6], \"distance\": [18, 150]", "{ \"kind\": \"tree\", \"count\": 40, \"seed\": 3, \"scale\": [0.9, 1.6], \"distance\": [18, 5000]", 0, "props[0].distance")]
    [InlineData("{ \"kind\": \"tree\", \"count\": 40,", "{ \"kind\": \"tree\", \"count\": 40000,", 0, "props[0].count")]
    [InlineData("\"zoneAt\": [74.5, 9.6]", "\"zoneAt\": [74.5, 1e9]", 5, "emplacements[0].zoneAt")]
    [InlineData("\"zoneSize\": [50, 50]", "\"zoneSize\": [50, 1e9]", 5, "emplacements[0].zoneSize")]
    public void Malformed_file_is_rejected_naming_file_level_and_field(string find, string replace, int level, string field)
    {
        string json = Sample(t =>
        {
            // Without this check a search text that no longer matches would give index -1, and the
            // slicing below would throw without saying which text was missing.
            Assert.Contains(find, t);
            int i = t.IndexOf(find, StringComparison.Ordinal);
            // Only the first match is replaced, so the expected level is the one where the text
            // first occurs; later repeats stay intact.
            return t[..i] + replace + t[(i + find.Length)..];
        });
        // Assert.Throws accepts the exact type only, so a raw JSON or conversion exception
        // escaping from the reader fails the case.
        var e = Assert.Throws<LevelFileException>(() => MissionLevelFile.Parse("Mission1.json", json));
        Assert.Equal("Mission1.json", e.File);
        Assert.Equal(level, e.Level);
        Assert.Equal(field, e.Field);
        Assert.StartsWith("Mission1.json: ", e.Message);
        // The quotes pin the whole path: 'kills' is not matched by a longer path that merely ends
        // in kills.
        Assert.Contains($"'{field}'", e.Message);
        if (level > 0) Assert.Contains($"level {level}:", e.Message);
    }

    // Lists far beyond any level are refused before anything is built; richer levels than today's still read.
    [Theory]
    [InlineData("      \"props\": [", "{ \"kind\": \"barrel\", \"at\": [4.7, -25.9] },", 1001, 1, "props")]
    [InlineData("      \"props\": [", "{ \"kind\": \"barrel\", \"at\": [4.7, -25.9] },", 399, 1, null)]
    [InlineData("      \"pickups\": [", "{},", 401, 1, "pickups")]
    [InlineData("  \"props\": [", "{ \"kind\": \"rock\", \"at\": [3, 3] },", 401, 0, "props")]
    [InlineData("  \"props\": [", "{ \"kind\": \"rock\", \"count\": 1000, \"seed\": 1, \"scale\": [1, 1], \"distance\": [5, 100] },", 7, 0, "props[6].count")]
    public void Absurd_counts_are_refused_and_generous_ones_read(string list, string entry, int copies, int level, string? field)
    {
        // Copies go in right behind the opening bracket, each with its own trailing comma, so the
        // list stays well formed because an original entry follows. Indentation picks the list:
        // six spaces before "props" find a level's own list, while with two the search stops at
        // the first one, which is the shared list of the file.
        string json = Sample(t =>
        {
            int i = t.IndexOf(list, StringComparison.Ordinal);
            Assert.True(i >= 0);
            int at = i + list.Length;
            return t[..at] + string.Concat(Enumerable.Repeat(entry, copies)) + t[at..];
        });
        // A null field marks the row that must be read. The count is compared with >= because the
        // level's own props follow the 399 added ones.
        if (field is null)
        {
            var f = MissionLevelFile.Parse("Mission1.json", json);
            Assert.True(f.levels[0].props.Count >= copies);
            return;
        }
        var e = Assert.Throws<LevelFileException>(() => MissionLevelFile.Parse("Mission1.json", json));
        // In the row with seven copies of count 1000, the first six pass and the identical seventh
        // is blamed as props[6].count, so it is the running sum that is limited, not just the
        // single entry.
        Assert.Equal((level, field), (e.Level, e.Field));
    }

    [Fact]
    public void A_level_needs_its_props_list()
    {
        // Cuts from the comma before the level's props up to the first "] }" after it, which must
        // be the end of both list and level, then closes the level again with " }". The 3 is the
        // length of "] }". A prop entry that itself ended in "] }" would stop the cut too early.
        string json = Sample(t =>
        {
            // The search text holds a bare line feed, so the resource must keep LF line ends; with
            // CRLF nothing is found and the next search throws on the negative start index.
            int i = t.IndexOf(",\n      \"props\": [", StringComparison.Ordinal);
            int end = t.IndexOf("] }", i, StringComparison.Ordinal);
            return t[..i] + " }" + t[(end + 3)..];
        });
        var e = Assert.Throws<LevelFileException>(() => MissionLevelFile.Parse("Mission1.json", json));
        Assert.Equal((1, "props"), (e.Level, e.Field));
    }

    /// <summary>
    /// "(file)" is the field reported when no single field can be blamed: the text is no JSON, or
    /// its root is a list instead of an object. The last row is a proper object, so the first
    /// missing field is named.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "(file)")]
    [InlineData("[]", "(file)")]
    [InlineData("{ \"scene\": \"Mission1\" }", "area")]
    public void Unreadable_or_incomplete_file_is_rejected(string json, string field)
    {
        var e = Assert.Throws<LevelFileException>(() => MissionLevelFile.Parse("broken.json", json));
        Assert.Equal(field, e.Field);
        Assert.StartsWith("broken.json: ", e.Message);
    }

    [Fact]
    public void A_file_needs_exactly_five_levels()
    {
        // Drops the fifth level by cutting from its opening brace to the last closing bracket. The
        // comma left behind level four is trimmed as well, so that the count is refused and not
        // the syntax.
        string json = Sample(t =>
        {
            int i = t.IndexOf("{ \"name\": \"Iron Jungle\"", StringComparison.Ordinal);
            // This finds the end of the level list only while no other list follows it in the
            // file.
            int end = t.LastIndexOf(']');
            return t[..i].TrimEnd().TrimEnd(',') + "\n  " + t[end..];
        });
        var e = Assert.Throws<LevelFileException>(() => MissionLevelFile.Parse("Mission1.json", json));
        Assert.Equal("levels", e.Field);
        Assert.Contains("found 4", e.Message);
    }
}
