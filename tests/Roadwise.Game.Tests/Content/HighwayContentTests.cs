/*
 * Checks the motorway readers and HighwayMapBuilder.PoolOf against the real content files and
 * against copies with one thing broken. A fault test receives only a name, looks up the edit and
 * the expected text in MapFaults or LevelFaults, and gives the source text, the edit and the
 * reader to BrokenFile.Refusal, whose returned message it searches. The edits reach into the JSON
 * through the small helpers at the end of the class. The real map is held twice, parsed in Map and
 * as text in MapText, both loaded on first use and shared by the tests, so a test must not alter
 * the parsed one.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Roadwise.Game.Content;
using Roadwise.Game.Scenes;

namespace Roadwise.Game.Tests.Content;

/// <summary>
/// The motorway's map and level files: the real ones load, and a bad one is refused naming the
/// file and the field, one kind of fault per case, each made by breaking one thing in a file that
/// is otherwise fine (the real map; a small level on it).
/// </summary>
public sealed class HighwayContentTests
{
    /// <summary>
    /// Given to the reader as the name to report, and expected in front of the field in its
    /// message; the text to break comes from MapText.
    /// </summary>
    private const string MapFile = "content/maps/highway.json";
    /// <summary>
    /// Only a name for error messages: the text parsed under it is GoodLevel, and nothing is read
    /// from this path.
    /// </summary>
    private const string LevelFile = "content/levels/highway/L20.json";

    /// <summary>
    /// Lazy keeps the outcome of the first load, an exception included, so if the real map is
    /// refused, the tests that use Map.Value fail with that same error.
    /// </summary>
    private static readonly Lazy<HighwayMapData> Map = new(() => HighwayMapReader.Load("highway"));

    /// <summary>
    /// Kept as text because a string cannot be changed: a fault case edits nodes parsed from it and
    /// leaves the next case an unbroken start.
    /// </summary>
    private static readonly Lazy<string> MapText = new(() => File.ReadAllText(ContentPaths.PathOf(HighwayMapReader.RelativePath("highway"))));

    // Down Ashby's slip road to the rest area: a checkpoint, a limit and works on the way, parked between two cars.
    private const string GoodLevel = """
        {
          "map": "highway",
          "start": { "junction": "Ashby", "distance": 20 },
          "traffic": { "maxActive": 8, "gap": [2, 4] },
          "checkpoints": [3300],
          "speedLimits": [ { "at": 2800, "limit": 80 } ],
          "works": [ { "from": 2900, "to": 3400 } ],
          "finishBay": 2,
          "parkedCars": [ { "bay": 1, "look": 1 }, { "bay": 3, "look": 0 } ]
        }
        """;

    /// <summary>
    /// The expected texts quote numbers of the real map, so an edit to that file can call for an
    /// edit here: it has 183 waypoints, hence 182 nodes once one is removed, and its first slip
    /// road starts at 950, so a join at 1050 leaves 100 m where 150 are required. Where one change
    /// would trip another rule first, several fields move together: from 1400, join 1600 and end
    /// 1750 stay in order and far enough apart, which leaves the overlap as the fault. The lambdas
    /// run only when their case does, so Along and Right do not load the map here.
    /// </summary>
    private static readonly Dictionary<string, (Action<JsonObject> Break, string Expected)> MapFaults = new()
    {
        ["a lane a node short"] = (j => Nodes(j, 1).RemoveAt(0), "lanes[1].nodes has 182 nodes; every lane has one beside each waypoint (183)"),
        ["a node along the road from its waypoint"] = (j => Move(Nodes(j, 0), 2, Along(2) * 5f), "lanes[0].nodes[2] is 5 m along the road from waypoints[2]"),
        ["a node off its lane"] = (j => Move(Nodes(j, 2), 40, Right(40) * 1f), "lanes[2].nodes[40] is 1 m off its lane"),
        ["a waypoint off the centre line"] = (j => Move(Arr(j, "waypoints"), 3, Right(3) * 2f), "waypoints[3] is 2 m off the loop's centre line"),
        ["waypoints out of order"] = (j => Swap(Arr(j, "waypoints"), 5, 6), "waypoints[6] is"),
        ["a lane too few"] = (j => Arr(j, "lanes").RemoveAt(2), "lanes has 2; the motorway has 3"),
        ["this side's lane driven backwards"] = (j => Lane(j, 0)["inverted"] = true, "lanes[0].inverted must be false"),
        ["the other side's lane driven forwards"] = (j => Lane(j, 2)["inverted"] = false, "lanes[2].inverted must be true"),
        ["a lane off its middle"] = (j => Lane(j, 1)["lateral"] = 4.5, "lanes[1].lateral 4.5 is not the middle of the left lane (3.63 m)"),
        ["the other side's lane on this side"] = (j => Lane(j, 2)["lateral"] = 3.625, "lanes[2].lateral 3.63 is not on the other carriageway"),
        ["a bend too wide for its corner"] = (j => Bend(j, 0)["radius"] = 5000, "loop bend 0 (radius 5000 m) needs 3185 m from the start, which is 736 m away"),
        ["a bend without a radius"] = (j => Bend(j, 2).Remove("radius"), "loop.bends[2].radius is missing"),
        ["a material missing"] = (j => Obj(j, "materials").Remove("cone"), "materials.cone is missing"),
        ["a colour that is none"] = (j => Obj(j, "sky")["top"] = "blue", "sky.top 'blue' is not a colour"),
        ["a hard shoulder too narrow for a slip lane"] = (j => Obj(j, "road")["shoulderWidth"] = 3, "road.shoulderWidth 3 is narrower than a lane (3.75 m)"),
        ["a slip road too short"] = (j => Junction(j, 0)["join"] = 1050, "junctions[0].join 1050 must be 150 m or more after from (950)"),
        ["a junction named twice"] = (j => Junction(j, 1)["name"] = "Brookley", "junctions[1].name 'Brookley' is used twice (also junctions[0])"),
        ["junctions running into each other"] = (j => { Junction(j, 1)["from"] = 1400; Junction(j, 1)["join"] = 1600; Junction(j, 1)["end"] = 1750; }, "junctions[1] (Ashby) runs into junctions[0] (Brookley)"),
        ["a slip road from beside the barrier"] = (j => Junction(j, 0)["offset"] = 20, "junctions[0].offset 20 starts the slip road within 10 m of the crash barrier (14.5 m)"),
        ["a junction off the loop"] = (j => Junction(j, 0)["end"] = 9000, "junctions[0].end 9000 is not on the loop"),
        ["a rest area against the barrier"] = (j => Obj(j, "restArea")["offset"] = 25, "restArea.offset 25 puts the rest area within 20 m of the crash barrier"),
        ["a rest area without bays"] = (j => Obj(j, "restArea")["bays"] = 0, "restArea.bays 0 must be 1 or more"),
        ["a rest area too short for its bays"] = (j => Obj(j, "restArea")["bays"] = 20, "restArea.to 5260 must be"),
        ["a junction in the rest area"] = (j => { Junction(j, 1)["from"] = 4400; Junction(j, 1)["join"] = 4600; Junction(j, 1)["end"] = 4750; }, "junctions[1] (Ashby) runs into the rest area's slip roads"),
        ["a gantry off the loop"] = (j => Arr(j, "gantries").Add(8000), "gantries[3] 8000 is not on the loop"),
        ["no traffic"] = (j => j["pool"] = new JsonArray(), "pool is empty"),
        ["a pool entry of none"] = (j => Arr(j, "pool")[0]!["count"] = 0, "pool[0].count 0 must be 1 or more"),
        ["an unknown field"] = (j => Obj(j, "restArea")["lorries"] = 4, "restArea.lorries cannot be read"),
    };

    /// <summary>
    /// These edits apply to GoodLevel, but the expected ranges come from it and the real map
    /// together, such as the drive from 2550 to 4650 m or the bays 0..7. Works from 2900 to a
    /// changed end of 2920 are 20 m long, and a first parked car moved to bay 2 meets finishBay 2.
    /// The case of a start in no bay replaces the whole start object, since adding a bay beside the
    /// junction would raise the fault of the case above it.
    /// </summary>
    private static readonly Dictionary<string, (Action<JsonObject> Break, string Expected)> LevelFaults = new()
    {
        ["no such junction"] = (j => Obj(j, "start")["junction"] = "Nowhere", "start.junction 'Nowhere' is not a junction of the map (Brookley, Ashby)"),
        ["a start past the slip road"] = (j => Obj(j, "start")["distance"] = 330, "start.distance 330 is outside 10..300 m along Ashby's slip road"),
        ["a start both on a slip road and in a bay"] = (j => Obj(j, "start")["bay"] = 2, "start names either a junction"),
        ["a start in no bay"] = (j => j["start"] = new JsonObject { ["bay"] = 8 }, "start.bay 8 is not one of the rest area's bays (0..7)"),
        ["a checkpoint behind the start"] = (j => Arr(j, "checkpoints")[0] = 1000, "checkpoints[0] 1000 is not on the drive from 2550 to 4650 m round the loop"),
        ["a limit of nothing"] = (j => Piece(j, "speedLimits")["limit"] = 0, "speedLimits[0].limit 0 is outside 10..250 km/h"),
        ["a sign past the exit"] = (j => Piece(j, "speedLimits")["at"] = 4690, "speedLimits[0].at 4690 is not on the drive"),
        ["works where a slip road runs on the shoulder"] = (j => { Piece(j, "works")["from"] = 2560; Piece(j, "works")["to"] = 2900; }, "works[0] cones off the hard shoulder where Ashby's slip road runs on it"),
        ["works too short"] = (j => Piece(j, "works")["to"] = 2920, "works[0].to makes the works 20 m long"),
        ["no bay to park in"] = (j => j.Remove("finishBay"), "finishBay is missing"),
        ["a car parked in the finish"] = (j => Piece(j, "parkedCars")["bay"] = 2, "parkedCars[0].bay 2 is taken"),
        ["a parked car of no look"] = (j => Piece(j, "parkedCars")["look"] = 7, "parkedCars[0].look 7 is not one of 0..2"),
        ["more traffic than the pool"] = (j => Obj(j, "traffic")["maxActive"] = 40, "traffic.maxActive 40 is outside 1..20, the pool's vehicles"),
        ["no time between vehicles"] = (j => Obj(j, "traffic")["gap"] = new JsonArray(0, 1), "traffic.gap must be [min, max] seconds with 0 < min"),
        ["another map"] = (j => j["map"] = "city", "map 'city' is not this file's map (highway)"),
    };

    /// <summary>
    /// Only the keys become theory rows: a string is something xUnit can serialise, so the cases
    /// can be listed and run one by one, which a delegate in the row would prevent.
    /// </summary>
    public static TheoryData<string> MapFaultNames() => new(MapFaults.Keys);

    /// <summary>
    /// Names only, as for the map; BadLevelNamesFileAndField looks the edit up again by its key.
    /// </summary>
    public static TheoryData<string> LevelFaultNames() => new(LevelFaults.Keys);

    [Fact]
    public void TheMapIsALoopOfSeveralKilometresWithEveryLaneBesideItsWaypoints()
    {
        var map = Map.Value;
        // Metres round the loop, both ends of the range allowed.
        Assert.InRange(map.Line.Length, 5000f, 10000f);
        Assert.Equal(3, map.Lanes.Count);
        Assert.All(map.Lanes, lane => Assert.Equal(map.Waypoints.Count, lane.Nodes.Count));
        // Order matters here: lanes 0 and 1 run with the loop, lane 2 against it, and the fault
        // cases address the lanes by these indices.
        Assert.Equal([false, false, true], map.Lanes.Select(l => l.Inverted));
        Assert.NotEmpty(map.Junctions);
        Assert.InRange(map.Pool.Sum(e => e.Count), 15, 40);
        Assert.Contains(map.Pool, e => e.Model == "lorry");
        Assert.Contains(map.Pool, e => e.Model == "coach");
        // PoolOf has to return one element per vehicle, not per pool entry: entries counting 3 and
        // 2 would make 5. Calling it also proves that the models named in the real file exist,
        // which the reader does not check.
        Assert.Equal(map.Pool.Sum(e => e.Count), HighwayMapBuilder.PoolOf(map).Count);
    }

    /// <summary>
    /// The rows come from the files in the folder, so a new level file is covered without a change
    /// here.
    /// </summary>
    [Theory]
    [MemberData(nameof(ContentFiles.MotorwayLevels), MemberType = typeof(ContentFiles))]
    public void EveryMotorwayLevelLoadsAndEndsInTheRestArea(string levelName)
    {
        var level = HighwayLevelReader.Load(Map.Value, levelName);
        // The file's name alone decides what is expected: the one called
        // ContentCatalog.FreeRideName must load as a free ride, the others must not.
        Assert.Equal(levelName == ContentCatalog.FreeRideName, level.IsFreeRide);
        // Project splits the position into metres along the loop and metres to the right of its
        // centre line. A start on a slip road or in a rest area bay lies beyond the barrier, so
        // its lateral must be the greater.
        var (along, lateral) = Map.Value.Line.Project(level.StartPosition);
        Assert.True(lateral > Map.Value.BarrierLateral, $"the start at {along:F0} m is {lateral:F1} m right of the centre line, not off the motorway");
        if (!level.IsFreeRide)
        {
            // Bays count from zero, so eight of them allow 0 to 7. A free ride is left out because
            // its file may not name a finish.
            Assert.InRange(level.FinishBay, 0, Map.Value.RestArea.Bays - 1);
            Assert.InRange(level.DriveLength, 1500f, Map.Value.Line.Length);
        }
    }

    [Fact]
    public void TheLevelsGoFromJoiningToTheFinalExam()
    {
        // Index and level number agree, so levels[11] is L11; a missing file among the twelve
        // fails the test while loading.
        var levels = Enumerable.Range(0, 12).Select(i => HighwayLevelReader.Load(Map.Value, "L" + i)).ToList();
        // Joining on a quiet road first; the last the longest, busiest and fullest.
        Assert.NotNull(levels[0].StartJunction);
        Assert.Empty(levels[0].Checkpoints);
        Assert.True(levels[0].MaxActive < 8);
        // Comparing with the maximum lets another level tie with the last one, but not exceed it.
        Assert.Equal(levels.Max(l => l.DriveLength), levels[11].DriveLength);
        Assert.Equal(HighwayLevelData.DefaultMaxActive, levels[11].MaxActive);
        // Fullness is the number of checkpoints, limit signs and works added up, so a level with
        // fewer works can still be the fullest.
        Assert.Equal(levels.Max(l => l.Checkpoints.Count + l.SpeedLimits.Count + l.Works.Count), levels[11].Checkpoints.Count + levels[11].SpeedLimits.Count + levels[11].Works.Count);
        // Between them the three limits and the works.
        var limits = levels.SelectMany(l => l.SpeedLimits.Select(s => s.Limit)).ToHashSet();
        // The first argument is the subset: all three limits must occur somewhere in the twelve
        // levels, and further ones are allowed.
        Assert.Superset(new HashSet<int> { 80, 100, 120 }, limits);
        Assert.Contains(levels, l => l.Works.Count > 0);
        Assert.Contains(levels, l => l.StartBay is not null);
    }

    /// <summary>
    /// The baseline for LevelFaults: if GoodLevel were itself refused, a fault case could no longer
    /// show that its own edit caused the refusal.
    /// </summary>
    [Fact]
    public void TheUnbrokenLevelLoads()
    {
        var level = HighwayLevelReader.Parse(GoodLevel, LevelFile, Map.Value, freeRide: false);
        Assert.Equal([3300f], level.Checkpoints);
        Assert.Equal([(2800f, 80)], level.SpeedLimits);
        Assert.Equal(2, level.ParkedCars.Count);
        Assert.Equal(2, level.FinishBay);
    }

    [Theory]
    [MemberData(nameof(MapFaultNames))]
    public void BadMapNamesFileAndField(string fault)
    {
        var (breakIt, expected) = MapFaults[fault];
        var message = BrokenFile.Refusal(MapText.Value, breakIt, text => HighwayMapReader.Parse(text, MapFile));
        // A search rather than an equality, because the expected texts stop where the case is
        // clear and the message may say more. The full message is printed when the search fails.
        Assert.True(message.Contains($"{MapFile}: {expected}", StringComparison.Ordinal), message);
    }

    [Theory]
    [MemberData(nameof(LevelFaultNames))]
    public void BadLevelNamesFileAndField(string fault)
    {
        var (breakIt, expected) = LevelFaults[fault];
        var message = BrokenFile.Refusal(GoodLevel, breakIt, text => HighwayLevelReader.Parse(text, LevelFile, Map.Value, freeRide: false));
        Assert.Contains($"{LevelFile}: {expected}", message);
    }

    /// <summary>
    /// A valid level is read as a free ride, so its five extra fields become the faults. All of
    /// them are looked for in one exception, so the reader must gather its complaints and not stop
    /// at the first.
    /// </summary>
    [Fact]
    public void TheFreeRideFileHoldsOnlyItsStartAndTraffic()
    {
        const string file = "content/levels/highway/empty.json";
        var error = Assert.Throws<InvalidDataException>(() => HighwayLevelReader.Parse(GoodLevel, file, Map.Value, freeRide: true));
        foreach (var field in new[] { "checkpoints", "speedLimits", "works", "finishBay", "parkedCars" })
        {
            Assert.Contains($"{file}: {field} has no place in a free-ride file", error.Message);
        }
    }

    /// <summary>
    /// Parse must let the unknown model through, for the refusal is expected from PoolOf. PoolOf is
    /// handed only the map, yet its message starts with the file name, so the map has to carry the
    /// name given to Parse.
    /// </summary>
    [Fact]
    public void APoolOfAModelThereIsNoneOfIsRefusedWhenTheMapIsBuilt()
    {
        var json = JsonNode.Parse(MapText.Value)!.AsObject();
        Arr(json, "pool")[1]!["model"] = "tractor";
        var map = HighwayMapReader.Parse(json.ToJsonString(), MapFile);
        var error = Assert.Throws<InvalidDataException>(() => HighwayMapBuilder.PoolOf(map));
        Assert.StartsWith($"{MapFile}: pool[1].model 'tractor' is not one of hatchback, saloon, van, bus, lorry, coach", error.Message);
    }

    /// <summary>
    /// The heading of the loop at a waypoint, one metre long: Along(2) * 5f shifts a node by the 5
    /// m that the expected message reports.
    /// </summary>
    private static Vector3 Along(int waypoint) => Map.Value.Line.HeadingAt(Map.Value.WaypointAlong[waypoint]);

    /// <summary>
    /// The same to the right of the loop, for moving a point sideways without shifting it along the
    /// road.
    /// </summary>
    private static Vector3 Right(int waypoint) => Map.Value.Line.RightAt(Map.Value.WaypointAlong[waypoint]);

    /// <summary>
    /// Points are stored as [x, z], so the vector's Z goes to the second number and its Y is
    /// dropped.
    /// </summary>
    private static void Move(JsonArray points, int index, Vector3 by)
    {
        var p = points[index]!.AsArray();
        points[index] = new JsonArray(p[0]!.GetValue<float>() + by.X, p[1]!.GetValue<float>() + by.Z);
    }

    /// <summary>
    /// Cloned first because a JsonNode can have only one parent: assigning a node that still sits
    /// in the array would throw.
    /// </summary>
    private static void Swap(JsonArray points, int a, int b)
    {
        var (pa, pb) = (points[a]!.DeepClone(), points[b]!.DeepClone());
        points[a] = pb;
        points[b] = pa;
    }

    /// <summary>
    /// Returns the live node, not a copy, so writing to it edits the document. A name that is
    /// absent, or holds something else than an object, throws, so a mistyped edit does not pass
    /// unnoticed.
    /// </summary>
    private static JsonObject Obj(JsonObject j, string name) => j[name]!.AsObject();

    private static JsonArray Arr(JsonObject j, string name) => j[name]!.AsArray();

    private static JsonObject Lane(JsonObject j, int index) => Arr(j, "lanes")[index]!.AsObject();

    private static JsonArray Nodes(JsonObject j, int lane) => Lane(j, lane)["nodes"]!.AsArray();

    private static JsonObject Bend(JsonObject j, int index) => Obj(j, "loop")["bends"]!.AsArray()[index]!.AsObject();

    private static JsonObject Junction(JsonObject j, int index) => Arr(j, "junctions")[index]!.AsObject();

    /// <summary>
    /// Reaches only the first entry of the list, which is why the level faults on lists expect
    /// index [0].
    /// </summary>
    private static JsonObject Piece(JsonObject j, string list) => Arr(j, list)[0]!.AsObject();
}
