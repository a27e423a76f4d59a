/*
 * Checks that LevelReader and MapReader turn broken JSON into an InvalidDataException whose
 * message leads with the file name and the faulty field. Two tables, LevelFaults and MapFaults,
 * pair an edit of a good fixture with the text expected after the file name. The theories receive
 * the table's keys, look the case up again and pass its edit to BrokenFile.Refusal, which applies
 * it to a freshly parsed copy and returns the message. Separate tests cover what an edit of the
 * JSON tree cannot express, such as cut-off text or a field given twice. The level tests share one
 * loaded city map, and the small helpers at the end reach into the JSON tree.
 */
using System.Text.Json.Nodes;
using Roadwise.Game.Content;
using Roadwise.Game.Scenes;

namespace Roadwise.Game.Tests.Content;

/// <summary>
/// A bad map or level file is refused with a message that names the file and the field, one kind
/// of fault per case, each made by breaking one thing in a file that is otherwise fine.
/// </summary>
public sealed class ContentErrorTests
{
    /// <summary>
    /// A name handed to the reader along with the text, which comes from the fixtures here. The
    /// assertions expect this exact string in front of the field, so it has to be the same value
    /// that goes into Parse.
    /// </summary>
    private const string LevelFile = "content/levels/city/L9.json";
    private const string MapFile = "content/maps/test.json";

    /// <summary>
    /// Loaded when a level test first asks for it, then shared. If the load fails, Lazy keeps the
    /// exception and throws it again for each level test, while the tests that read just GoodMap
    /// still run; a plain static field would take the whole class down with it.
    /// </summary>
    private static readonly Lazy<MapData> City = new(() => MapReader.Load("city"));

    // Starts south of c2, goes straight over c2, turns right at c3 and parks towards d3; a limit
    // sign before c2, a parked car and a stop sign after it, with the traffic of the parked car's lane left out.
    private const string GoodLevel = """
        {
          "map": "city",
          "start": { "from": "c1", "to": "c2", "distance": 20 },
          "route": [ { "intersection": "c2", "turn": "FORWARD" }, { "intersection": "c3", "turn": "RIGHT" } ],
          "finish": { "from": "c3", "to": "d3", "distance": 40 },
          "stops": [ { "from": "c2", "to": "c3", "distance": 60 } ],
          "speedLimits": [ { "from": "c1", "to": "c2", "distance": 40, "limit": 50 } ],
          "parkedCars": [ { "from": "c2", "to": "c3", "distance": 30, "look": 2 } ],
          "traffic": { "without": [ "cd23" ] }
        }
        """;

    // a -- b along x, then b -- c along z.
    private const string GoodMap = """
        {
          "name": "test",
          "road": { "laneWidth": 3.5, "pavementWidth": 3, "kerbHeight": 0.15, "cornerRadius": 3 },
          "materials": {
            "grass": "#5b8c3e", "asphalt": "#3a3b3f", "paint": "#ecebe0", "pavement": "#aaa69d", "kerb": "#d2cec4",
            "trunk": "#6b4a2c", "leaves": "#3f7d35", "metal": "#30343a", "wood": "#7d5735", "bin": "#2f5b3b",
            "glass": "#2b3d52", "roof": "#4b4b50", "water": "#4d8fc4", "stone": "#beb7a7", "hedge": "#2e5f2b"
          },
          "buildings": { "colors": ["#c9b79c"], "width": [12, 20], "depth": [10, 14], "height": [7, 20], "gap": [0, 2], "setback": 1, "floorHeight": 3.2 },
          "intersections": [ { "id": "a", "x": 0, "z": 0 }, { "id": "b", "x": 100, "z": 0 }, { "id": "c", "x": 100, "z": 100 } ],
          "roads": [ { "a": "a", "b": "b" }, { "a": "b", "b": "c" } ]
        }
        """;

    /// <summary>
    /// Keyed by the case name the test runner shows. Break edits a fresh copy of GoodLevel;
    /// Expected is what must follow the file name and may stop early, as "start.distance 3 is
    /// outside" does before the range. The index initialiser overwrites silently, so a key used
    /// twice would drop the earlier case. Numbers come from the fixture: with the start at 20 and
    /// the parked car moved to 40 on the same road they are 20 m apart, and the message gives 17.75
    /// m, less than the 30 m to be kept.
    /// </summary>
    private static readonly Dictionary<string, (Action<JsonObject> Break, string Expected)> LevelFaults = new()
    {
        ["missing field"] = (j => Obj(j, "start").Remove("distance"), "start.distance is missing"),
        ["missing finish"] = (j => j.Remove("finish"), "finish is missing"),
        ["unknown intersection"] = (j => Step(j, 1)["intersection"] = "x9", "route[1].intersection 'x9' is not on the map"),
        ["turn against the roads"] = (j => Step(j, 1)["turn"] = "LEFT", "route[1].turn LEFT disagrees with the roads: from c2 over c3 to d3 is RIGHT"),
        ["turn that is no turn"] = (j => Step(j, 0)["turn"] = "LFT", "route[0].turn 'LFT' is not LEFT, RIGHT or FORWARD"),
        ["steps not joined by a road"] = (j => Step(j, 1)["intersection"] = "d4", "route[1].intersection 'd4': no road joins it to c2"),
        ["step off the start's road"] = (j => Step(j, 0)["intersection"] = "b2", "route[0].intersection 'b2' is not where the road from c1 leads (c2)"),
        ["u-turn"] = (j => { j["route"] = new JsonArray(new JsonObject { ["intersection"] = "c2", ["turn"] = "FORWARD" }); j["finish"] = Road("c2", "c1", 40); }, "route[0] goes back from c2 to c1, the way it came"),
        ["finish away from the route's end"] = (j => j["finish"] = Road("d4", "d3", 40), "finish.from 'd4' is not where the route ends (c3)"),
        ["start on no road"] = (j => j["start"] = Road("c1", "d2", 20), "start is on no road: c1 and d2 are not joined"),
        ["start inside a junction"] = (j => Obj(j, "start")["distance"] = 3, "start.distance 3 is outside"),
        ["finish past the next junction"] = (j => Obj(j, "finish")["distance"] = 84, "finish.distance 84 is outside"),
        ["another map"] = (j => j["map"] = "country", "map 'country' is not this file's map (city)"),
        ["unknown field"] = (j => Step(j, 0)["turm"] = "LEFT", "route[0].turm cannot be read"),
        ["wrong type"] = (j => Obj(j, "start")["distance"] = "ten", "start.distance cannot be read"),
        ["stop on no road"] = (j => Piece(j, "stops")["to"] = "b3", "stops[0] is on no road: c2 and b3 are not joined"),
        ["stop zone at a junction"] = (j => Piece(j, "stops")["distance"] = 70, "stops[0].distance 70 is outside 28.5..62.5 m along c2-c3, which keeps the stop zone 15 m clear of the intersections"),
        ["stop entry left empty"] = (j => Arr(j, "stops")[0] = null, "stops[0] is missing"),
        ["stop with a limit"] = (j => Piece(j, "stops")["limit"] = 30, "stops[0].limit cannot be read"),
        ["limit missing"] = (j => Piece(j, "speedLimits").Remove("limit"), "speedLimits[0].limit is missing"),
        ["limit of zero"] = (j => Piece(j, "speedLimits")["limit"] = 0, "speedLimits[0].limit 0 must be above zero"),
        ["limit sign in a junction"] = (j => Piece(j, "speedLimits")["distance"] = 5, "speedLimits[0].distance 5 is outside 8.5..76.5 m along c1-c2, which keeps the sign off the intersections"),
        ["limit sign at an unknown intersection"] = (j => Piece(j, "speedLimits")["from"] = "x9", "speedLimits[0].from 'x9' is not on the map"),
        ["parked car against the route"] = (j => { Piece(j, "parkedCars")["from"] = "c3"; Piece(j, "parkedCars")["to"] = "c2"; }, "parkedCars[0] c3-c2 is not a road the route drives that way"),
        ["parked car off the route"] = (j => { Piece(j, "parkedCars")["from"] = "c3"; Piece(j, "parkedCars")["to"] = "c4"; }, "parkedCars[0] c3-c4 is not a road the route drives that way"),
        ["parked car at a junction"] = (j => Piece(j, "parkedCars")["distance"] = 20, "parkedCars[0].distance 20 is outside 24.75..60.25 m along c2-c3"),
        ["parked car by the box"] = (j => { Piece(j, "parkedCars")["from"] = "c3"; Piece(j, "parkedCars")["to"] = "d3"; }, "parkedCars[0].distance 30 puts the car 5 m from the parking box; keep it 25 m away"),
        ["parked car by the start"] = (j => { Piece(j, "parkedCars")["from"] = "c1"; Piece(j, "parkedCars")["to"] = "c2"; Piece(j, "parkedCars")["distance"] = 40; }, "parkedCars[0].distance 40 puts the car 17.75 m ahead of the start; keep 30 m"),
        ["stop where the driver passes a parked car"] = (j => Piece(j, "stops")["distance"] = 50, "stops[0].distance 50 puts the stop zone where the driver waits behind or passes the car of parkedCars[0]"),
        ["parked car of no look"] = (j => Piece(j, "parkedCars")["look"] = 3, "parkedCars[0].look 3 is not one of 0..2"),
        ["traffic left out of an unknown path"] = (j => Obj(j, "traffic")["without"] = new JsonArray("nope"), "traffic.without[0] 'nope' is not a path of the map"),
        ["parked car in a lane the traffic drives"] = (j => j.Remove("traffic"), "parkedCars[0] stands in the lane of path 'cd23', whose vehicles would queue behind it for good"),
        ["start on a zebra crossing"] = (j => Obj(j, "start")["distance"] = 43, "start.distance 43 is within 2 m of the zebra crossing at 43 m along c1-c2"),
        ["stop off the route"] = (j => { Piece(j, "stops")["from"] = "c3"; Piece(j, "stops")["to"] = "c4"; }, "stops[0] c3-c4 is not a road the route drives that way"),
        ["limit sign against the route"] = (j => { Piece(j, "speedLimits")["from"] = "c2"; Piece(j, "speedLimits")["to"] = "c1"; }, "speedLimits[0] c2-c1 is not a road the route drives that way"),
        ["limit that is no limit"] = (j => Piece(j, "speedLimits")["limit"] = 100000, "speedLimits[0].limit 100000 is no speed limit: give 1 to 200 km/h, or 201 to 999 for none"),
        ["too many limit signs"] = (j => j["speedLimits"] = Many(Piece(j, "speedLimits"), 101), "speedLimits holds 101 signs; a level holds at most 100 of each kind"),
        ["too many parked cars"] = (j => j["parkedCars"] = Many(Piece(j, "parkedCars"), 150), "parkedCars holds 150 cars; a level holds at most 100 of each kind"),
        ["too many route steps"] = (j => j["route"] = Many(Step(j, 0), 101), "route holds 101 steps; a level holds at most 100"),
    };

    /// <summary>
    /// Works like LevelFaults, on GoodMap with b at (100, 0). Moving c to (60, 100) puts road b-c
    /// 40 m sideways over 100 m, which is 21.8°; with c at x 30 it is 70 over 100, or 35°, past the
    /// 30° a road without pavements may have. The bend case turns 90° at (100, 40): a radius of 50
    /// m takes up 50 m before the corner, and 26.5 m of straight road makes 76.5 m, where 40 m is
    /// there. Moving an intersection therefore changes the expected figures.
    /// </summary>
    private static readonly Dictionary<string, (Action<JsonObject> Break, string Expected)> MapFaults = new()
    {
        ["missing road style"] = (j => j.Remove("road"), "road is missing"),
        ["missing material"] = (j => Obj(j, "materials").Remove("kerb"), "materials.kerb is missing"),
        ["bad colour"] = (j => Obj(j, "materials")["grass"] = "green", "materials.grass 'green' is not a colour"),
        ["missing id"] = (j => Node(j, 0).Remove("id"), "intersections[0].id is missing"),
        ["id used twice"] = (j => Node(j, 2)["id"] = "a", "intersections[2].id 'a' is used twice (also intersections[0])"),
        ["road to nowhere"] = (j => Arr(j, "roads")[1]!["b"] = "q", "roads[1].b 'q' is not an intersection of the map"),
        ["road off the axes"] = (j => Node(j, 2)["x"] = 60, "roads[1] (b-c) leaves b 21.8° off its axes (rotation 0); only a road without pavements may meet a junction askew"),
        ["turned junction"] = (j => Node(j, 1)["rotation"] = 30, "roads[0] (a-b) leaves b 30° off its axes (rotation 30); only a road without pavements may meet a junction askew"),
        ["country road too askew"] = (j => { Node(j, 2)["x"] = 30; Arr(j, "roads")[1]!["pavements"] = false; }, "roads[1] (b-c) does not leave b along one of its axes (rotation 0): 35° off, 30° at most"),
        ["bend too tight to fit"] = (j => { Node(j, 2)["x"] = 200; Node(j, 2)["z"] = 40; Arr(j, "roads")[1]!["bends"] = new JsonArray(new JsonObject { ["x"] = 100, ["z"] = 40, ["radius"] = 50 }); },
            "roads[1].bends (b-c) bend 0 (radius 50 m) needs 76.5 m from the start, which is 40 m away; a road runs straight for 26.5 m out of each junction"),
        ["bend without a radius"] = (j => Arr(j, "roads")[1]!["bends"] = new JsonArray(new JsonObject { ["x"] = 100, ["z"] = 40 }), "roads[1].bends[0].radius is missing"),
        ["same side twice"] = (j => { Arr(j, "intersections").Add(new JsonObject { ["id"] = "d", ["x"] = 200, ["z"] = 0 }); Arr(j, "roads").Add(new JsonObject { ["a"] = "a", ["b"] = "d" }); }, "roads[2] (a-d) leaves a through the side of gate 3, which roads[0] already uses"),
        ["road too short"] = (j => Node(j, 2)["z"] = 20, "roads[1] (b-c) is 20 m long"),
        ["roads crossing"] = (j => { Arr(j, "intersections").Add(new JsonObject { ["id"] = "d", ["x"] = 50, ["z"] = -60 }); Arr(j, "intersections").Add(new JsonObject { ["id"] = "e", ["x"] = 50, ["z"] = 60 }); Arr(j, "roads").Add(new JsonObject { ["a"] = "d", ["b"] = "e" }); }, "roads[2] (d-e) runs into roads[0] (a-b) away from an intersection"),
        ["range upside down"] = (j => Obj(j, "buildings")["height"] = new JsonArray(30, 7), "buildings.height [30, 7]: min is above max"),
        ["prop on the road"] = (j => j["props"] = new JsonArray(new JsonObject { ["kind"] = "fountain", ["x"] = 50, ["z"] = 0 }), "props[0] (fountain at 50, 0) stands on a road"),
        ["unknown prop"] = (j => j["props"] = new JsonArray(new JsonObject { ["kind"] = "statue", ["x"] = 50, ["z"] = 30 }), "props[0].kind 'statue' is not one of tree, lamp, bench, bin, fountain"),
        ["corner rounder than the pavement"] = (j => Obj(j, "road")["cornerRadius"] = 5, "road.cornerRadius 5 is wider than the pavement (3 m)"),
        ["kerb a car cannot climb"] = (j => Obj(j, "road")["kerbHeight"] = 0.4, "road.kerbHeight 0.4 is above 0.25 m"),
        ["path of one intersection"] = (j => Traffic(j, "paths")["through"] = new JsonArray("a"), "traffic.paths[0].through has 1 intersection; a path needs at least two"),
        ["path to nowhere"] = (j => Traffic(j, "paths")["through"] = new JsonArray("a", "q"), "traffic.paths[0].through[1] 'q' is not an intersection of the map"),
        ["path over no road"] = (j => Traffic(j, "paths")["through"] = new JsonArray("a", "c"), "traffic.paths[0].through[1] no road joins a to c"),
        ["path turning round"] = (j => Traffic(j, "paths")["through"] = new JsonArray("a", "b", "a"), "traffic.paths[0].through[1] turns round at b and goes back to a the way it came"),
        ["loop that does not close"] = (j => Traffic(j, "paths")["loop"] = true, "traffic.paths[0].through no road joins c to a to close the loop"),
        ["path node off the road"] = (j => { Traffic(j, "paths").Remove("through"); Traffic(j, "paths")["nodes"] = Points((0, 0), (50, 30)); }, "traffic.paths[0].nodes[1] (50, 30) is not on a road"),
        ["path of one node"] = (j => { Traffic(j, "paths").Remove("through"); Traffic(j, "paths")["nodes"] = Points((10, 0)); }, "traffic.paths[0].nodes has 1 node; a path needs at least two"),
        ["path given two ways"] = (j => Traffic(j, "paths")["nodes"] = Points((0, 0), (50, 0)), "traffic.paths[0] needs either through (its intersections) or nodes (its points), not both"),
        ["path name used twice"] = (j => Arr(TrafficOf(j), "paths").Add(new JsonObject { ["id"] = "abc", ["through"] = new JsonArray("c", "b") }), "traffic.paths[1].id 'abc' is used twice (also traffic.paths[0])"),
        ["intersections driven back and forth"] = (j => Traffic(j, "paths")["backAndForth"] = true, "traffic.paths[0].backAndForth goes with nodes"),
        ["crossing at a junction"] = (j => Traffic(j, "walks")["start"] = 5, "traffic.walks[0].start puts a crossing outside 14..86 m along a-b"),
        ["walk too short to cross twice"] = (j => Traffic(j, "walks")["end"] = 35, "traffic.walks[0].end 35 must be at least 10 m past start (30)"),
        ["vehicle on no path"] = (j => Traffic(j, "vehicles")["path"] = "zz", "traffic.vehicles[0].path 'zz' is not a path of the map"),
        ["vehicle past its path's end"] = (j => Traffic(j, "vehicles")["at"] = 1000, "traffic.vehicles[0].at 1000 is outside 0.."),
        ["vehicle on a road its path drives the other way"] = (j => { Traffic(j, "vehicles").Remove("at"); foreach (var (k, v) in new[] { ("from", "b"), ("to", "a") }) { Traffic(j, "vehicles")[k] = v; } Traffic(j, "vehicles")["distance"] = 50; }, "traffic.vehicles[0] b-a is not a road 'abc' drives that way"),
        ["vehicle of no model"] = (j => Traffic(j, "vehicles")["model"] = "tank", "traffic.vehicles[0].model 'tank' is not one of hatchback, saloon, van, bus, lorry, coach"),
        ["vehicles starting on top of each other"] = (j => Arr(TrafficOf(j), "vehicles").Add(new JsonObject { ["path"] = "abc", ["at"] = 20 }), "traffic.vehicles[1].at 20 starts within 25 m of another vehicle on 'abc' (at 10)"),
        ["pedestrian on no walk"] = (j => Traffic(j, "pedestrians")["walk"] = "zz", "traffic.pedestrians[0].walk 'zz' is not a walk of the map"),
        ["slow-down zone of both kinds"] = (j => TrafficOf(j)["slowdowns"] = JsonNode.Parse("""[{ "intersection": "a", "from": "a", "to": "b", "distance": 50, "length": 10, "speed": 20 }]"""), "traffic.slowdowns[0] needs either intersection, or from, to, distance and length along a road"),
        ["pedestrians running"] = (j => TrafficOf(j)["walkingSpeed"] = 5, "traffic.walkingSpeed 5 is above 3"),
        ["too many props"] = (j => j["props"] = Many(new JsonObject { ["kind"] = "tree", ["x"] = 50, ["z"] = 30 }, 2001), "props holds 2001 props; a map holds at most 2000"),
        ["too many intersections"] = (j => j["intersections"] = Many(Node(j, 0), 501), "intersections holds 501 intersections; a map holds at most 500"),
    };

    /// <summary>
    /// Hands over names instead of the edits themselves, because a string can be serialised by the
    /// test runner and a delegate cannot; each case then shows up and can be run by its own name.
    /// It has to stay public and static for MemberData to find it.
    /// </summary>
    public static TheoryData<string> LevelFaultNames() => new(LevelFaults.Keys);

    /// <summary>
    /// Built from the table's keys, so an entry added to MapFaults becomes a test case with no
    /// other change.
    /// </summary>
    public static TheoryData<string> MapFaultNames() => new(MapFaults.Keys);

    /// <summary>
    /// The ground the fault cases stand on: if a fixture were refused as it is, a case would meet
    /// faults that its own edit did not cause. The counts and values checked also show that the
    /// entries the cases break are really read and not skipped.
    /// </summary>
    [Fact]
    public void TheUnbrokenFixturesLoad()
    {
        var level = LevelReader.Parse(GoodLevel, LevelFile, City.Value, freeRide: false);
        Assert.Equal(2, level.Steps.Count);
        Assert.Equal(50, Assert.Single(level.SpeedLimits).Limit);
        // 2 is the highest look the reader takes, going by the message of the "parked car of no
        // look" case, which breaks it with 3.
        Assert.Equal(2, Assert.Single(level.ParkedCars).Look);
        Assert.Equal(60f, Assert.Single(level.Stops).Distance);
        Assert.Equal(3, MapReader.Parse(GoodMap, MapFile).Nodes.Count);
        // GoodMap has no traffic of its own, so it is put in here the way TrafficOf does it for
        // the fault cases. That proves GoodTraffic fits the roads of GoodMap.
        var withTraffic = JsonNode.Parse(GoodMap)!.AsObject();
        withTraffic["traffic"] = JsonNode.Parse(GoodTraffic);
        var traffic = MapReader.Parse(withTraffic.ToJsonString(), MapFile).Traffic;
        Assert.Single(traffic.Paths);
        // The single walk, from 30 to 60 m along a-b, gives two crossings. "walk too short to
        // cross twice" breaks the same walk by setting its end to 35, which is 5 m past the start
        // where 10 m is asked for.
        Assert.Equal(2, Assert.Single(traffic.Walks).Crossings.Count);
        Assert.Single(traffic.Vehicles);
        Assert.Single(traffic.Pedestrians);
    }

    [Theory]
    [MemberData(nameof(LevelFaultNames))]
    public void BadLevelNamesFileAndField(string fault)
    {
        // The name is looked up in the table it came from, so it is always found.
        var (breakIt, expected) = LevelFaults[fault];
        // Refusal parses GoodLevel again on each call, so an edit cannot leak into the next case.
        // The edit runs before the exception is awaited: one that does not fit the fixture fails
        // the test with its own error and is not taken for a refusal.
        var message = BrokenFile.Refusal(GoodLevel, breakIt, text => LevelReader.Parse(text, LevelFile, City.Value, freeRide: false));
        // Looks for the text anywhere in the message, since one edit can upset several fields and
        // the reader reports its faults together. With the file name and colon in front, the
        // expected text must still begin right at the field.
        Assert.Contains($"{LevelFile}: {expected}", message);
    }

    [Theory]
    [MemberData(nameof(MapFaultNames))]
    public void BadMapNamesFileAndField(string fault)
    {
        var (breakIt, expected) = MapFaults[fault];
        // Cases about traffic add it to the copy inside their own edit, through TrafficOf; the
        // others are read without any.
        var message = BrokenFile.Refusal(GoodMap, breakIt, text => MapReader.Parse(text, MapFile));
        Assert.Contains($"{MapFile}: {expected}", message);
    }

    /// <summary>
    /// These texts go straight to the reader because BrokenFile.Refusal could not carry them:
    /// JsonNode.Parse fails on the cut-off text and gives null for "null", and AsObject refuses the
    /// array. They stand for a file that breaks off, one that holds nothing and one of the wrong
    /// shape.
    /// </summary>
    [Theory]
    [InlineData("{ \"map\": ", "map cannot be read (line 1)")]
    [InlineData("null", "holds null instead of an object")]
    [InlineData("[1, 2]", "cannot be read")]
    public void TextThatIsNoLevelIsRefusedByName(string text, string expected)
    {
        var error = Assert.Throws<InvalidDataException>(() => LevelReader.Parse(text, LevelFile, City.Value, freeRide: false));
        // The file name must come first here, whichever layer finds the fault; the second check
        // leaves open what stands between the name and the expected words.
        Assert.StartsWith($"{LevelFile}: ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// Someone mending a content file should see all its faults in one go, so the reader has to
    /// carry on after the first. The six edits touch different sections, and an unusable turn or
    /// finish must not keep the stops, signs and parked cars from being checked.
    /// </summary>
    [Fact]
    public void EveryFaultOfAFileIsReportedAtOnce()
    {
        var json = JsonNode.Parse(GoodLevel)!.AsObject();
        Step(json, 0)["turn"] = "LFT";
        Obj(json, "finish").Remove("to");
        Obj(json, "start")["distance"] = 3;
        Piece(json, "stops")["distance"] = 70;
        Piece(json, "speedLimits")["limit"] = 100000;
        Piece(json, "parkedCars")["look"] = 3;
        var error = Assert.Throws<InvalidDataException>(() => LevelReader.Parse(json.ToJsonString(), LevelFile, City.Value, freeRide: false));
        // The message holds one fault per line, and each of the lines looked for must begin with
        // the file name again. Checking line starts proves the faults are listed separately and
        // not run together in one sentence.
        var lines = error.Message.Split('\n');
        foreach (var field in new[] { "route[0].turn", "finish.to is missing", "start.distance 3", "stops[0].distance 70", "speedLimits[0].limit 100000", "parkedCars[0].look 3" })
        {
            Assert.Contains(lines, l => l.StartsWith($"{LevelFile}: {field}", StringComparison.Ordinal));
        }

        var map = JsonNode.Parse(GoodMap)!.AsObject();
        Obj(map, "materials")["grass"] = "green";
        // The point (50, 0) lies halfway along road a-b, so this fault can be found just by
        // comparing the prop with the roads. Paired with the bad colour, it shows that a fault in
        // a plain value does not stop the checks on the layout.
        map["props"] = new JsonArray(new JsonObject { ["kind"] = "fountain", ["x"] = 50, ["z"] = 0 });
        error = Assert.Throws<InvalidDataException>(() => MapReader.Parse(map.ToJsonString(), MapFile));
        Assert.Contains($"{MapFile}: materials.grass 'green' is not a colour", error.Message);
        Assert.Contains($"{MapFile}: props[0] (fountain at 50, 0) stands on a road", error.Message);
    }

    [Theory]
    [InlineData("\"finish\": {", "\"finish\": { \"from\": \"c3\", \"to\": \"d3\", \"distance\": 60 }, \"finish\": {", "finish is given twice (line 5)")]
    [InlineData("\"turn\": \"RIGHT\"", "\"turn\": \"RIGHT\", \"Turn\": \"LEFT\"", "route[1].Turn is given twice (line 4)")]
    [InlineData("\"look\": 2", "\"look\": 2, \"look\": 1", "parkedCars[0].look is given twice (line 8)")]
    public void A_field_given_twice_is_refused_where_it_is(string find, string replace, string expected)
    {
        // Replace gives the text back unchanged when it finds nothing. This check makes a changed
        // fixture fail here, with the missing text shown, and not below as a file that was
        // unexpectedly accepted.
        Assert.Contains(find, GoodLevel);
        var text = GoodLevel.Replace(find, replace);

        var error = Assert.Throws<InvalidDataException>(() => LevelReader.Parse(text, LevelFile, City.Value, freeRide: false));

        Assert.Contains($"{LevelFile}: {expected}; a field holds one value", error.Message);
    }

    [Fact]
    public void A_material_given_twice_in_a_map_is_refused()
    {
        // The text to find must match GoodMap to the space, or the map stays whole and is read
        // without complaint. Both colours end up on the fixture's fifth line, which is the line
        // the message must give.
        var text = GoodMap.Replace("\"grass\": \"#5b8c3e\",", "\"grass\": \"#5b8c3e\", \"grass\": \"#000000\",");

        var error = Assert.Throws<InvalidDataException>(() => MapReader.Parse(text, MapFile));

        Assert.Contains($"{MapFile}: materials.grass is given twice (line 5)", error.Message);
    }

    /// <summary>
    /// Covers the edges of what the reader takes: 200 is the highest real limit, and 201 to 999
    /// mean none, as the message of "limit that is no limit" puts it.
    /// </summary>
    [Theory]
    [InlineData(200)]
    [InlineData(250)]
    [InlineData(999)]
    public void A_limit_above_200_is_no_limit_and_is_accepted(int limit)
    {
        var json = JsonNode.Parse(GoodLevel)!.AsObject();
        Piece(json, "speedLimits")["limit"] = limit;

        var level = LevelReader.Parse(json.ToJsonString(), LevelFile, City.Value, freeRide: false);

        // The number comes through as written, also when it means no limit; the reader does not
        // turn it into zero or some other mark.
        Assert.Equal(limit, Assert.Single(level.SpeedLimits).Limit);
    }

    /// <summary>
    /// Reads the same good level with freeRide set, so the content is sound and the flag alone
    /// makes these fields faults. All five must be named in the one message.
    /// </summary>
    [Fact]
    public void FreeRideFileTakesNoRouteOrFinish()
    {
        var error = Assert.Throws<InvalidDataException>(() => LevelReader.Parse(GoodLevel, "content/levels/city/empty.json", City.Value, freeRide: true));
        Assert.Contains("content/levels/city/empty.json: route has no place in a free-ride file", error.Message);
        Assert.Contains("content/levels/city/empty.json: finish has no place in a free-ride file", error.Message);
        foreach (var field in new[] { "stops", "speedLimits", "parkedCars" })
        {
            Assert.Contains($"content/levels/city/empty.json: {field} has no place in a free-ride file", error.Message);
        }
    }

    /// <summary>
    /// Load builds the path from the map's name and the level's name. A missing file must surface
    /// as InvalidDataException, like any other content fault, since Assert.Throws accepts no other
    /// type, not even a derived one. The test relies on there being no level L99.
    /// </summary>
    [Fact]
    public void MissingFileIsNamedWhereTheGameLooked()
    {
        var error = Assert.Throws<InvalidDataException>(() => LevelReader.Load(City.Value, "L99"));
        Assert.StartsWith("content/levels/city/L99.json: cannot be read", error.Message);
    }

    /// <summary>
    /// Returns the node inside the tree, not a copy, so setting a field on it changes the file
    /// under test. A name that is absent or holds something other than an object throws at once,
    /// which shows up a case that no longer fits its fixture.
    /// </summary>
    private static JsonObject Obj(JsonObject j, string name) => j[name]!.AsObject();

    // The test map's traffic: a path a-b-c, a walk over a-b, one vehicle and one pedestrian; each
    // case breaks the first entry of one of its lists.
    private const string GoodTraffic = """
        {
          "paths": [ { "id": "abc", "through": [ "a", "b", "c" ] } ],
          "walks": [ { "id": "w", "from": "a", "to": "b", "start": 30, "end": 60 } ],
          "vehicles": [ { "path": "abc", "at": 10 } ],
          "pedestrians": [ { "walk": "w", "at": 5 } ]
        }
        """;

    private static JsonObject TrafficOf(JsonObject j)
    {
        // Adds the traffic on the first call and keeps it afterwards, because several cases call
        // this twice and the second call must not undo the first edit. For example, "path node off
        // the road" removes through and then sets nodes on the same path. Parsing anew gives each
        // case nodes of its own.
        j["traffic"] ??= JsonNode.Parse(GoodTraffic);
        return Obj(j, "traffic");
    }

    /// <summary>
    /// Reaches the first entry of a traffic list, adding GoodTraffic if the map has none yet.
    /// </summary>
    private static JsonObject Traffic(JsonObject j, string list) => Piece(TrafficOf(j), list);

    /// <summary>
    /// Writes points the way a path's nodes are given: (0, 0) and (50, 30) become [[0, 0], [50,
    /// 30]]. The cast makes each inner array an element of the outer one.
    /// </summary>
    private static JsonArray Points(params (float X, float Z)[] points) => new([.. points.Select(p => (JsonNode)new JsonArray(p.X, p.Z))]);

    private static JsonArray Arr(JsonObject j, string name) => j[name]!.AsArray();

    /// <summary>
    /// Index 0 is the step straight over c2 and index 1 the right turn at c3.
    /// </summary>
    private static JsonObject Step(JsonObject j, int index) => Arr(j, "route")[index]!.AsObject();

    /// <summary>
    /// Works for lists at the top of a level as well as those inside traffic; the list must have at
    /// least one entry.
    /// </summary>
    private static JsonObject Piece(JsonObject j, string list) => Arr(j, list)[0]!.AsObject();

    /// <summary>
    /// Counts in the order of GoodMap: 0 is a, 1 is b and 2 is c. Roads refer to intersections by
    /// id, so changing an id here also affects the roads that name it.
    /// </summary>
    private static JsonObject Node(JsonObject j, int index) => Arr(j, "intersections")[index]!.AsObject();

    /// <summary>
    /// Builds a whole start or finish, for cases that replace the place outright instead of
    /// changing one field of it.
    /// </summary>
    private static JsonObject Road(string from, string to, float distance) => new() { ["from"] = from, ["to"] = to, ["distance"] = distance };

    /// <summary>
    /// Each entry is a clone because a JSON node can have just one parent; adding the same node
    /// twice, or one still sitting in the fixture, would throw. Cases ask for more than the reader
    /// allows, such as 101 signs where 100 is the most.
    /// </summary>
    private static JsonArray Many(JsonObject one, int count) => new([.. Enumerable.Range(0, count).Select(_ => one.DeepClone())]);
}
