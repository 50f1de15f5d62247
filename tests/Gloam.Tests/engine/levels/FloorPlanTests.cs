/*
 * Draws small storeys as rows of characters, turns them into level JSON with Level, and then
 * either builds them with Game and measures the objects or passes them to Check and reads the
 * reported problems. With 1-unit cells and the origin at zero, a character's column is its x and
 * its row is its negative z, both counted from 0. Object names and problem messages count rows and
 * columns from 1, so "Row1" lies at z = 0. The expected numbers follow from walls 3 high and 0.2
 * thick and floor slabs 0.2 thick.
 */
using System.Numerics;
using Gloam.Engine;
using Gloam.Interaction;
using Gloam.Tests.Support;

namespace Gloam.Tests.Engine.Levels;

/// <summary>Floor plans expand into the same objects a hand-written level has; their problems point into the plan.</summary>
public class FloorPlanTests
{
    /// <summary>
    /// Shared by most tests, which add entries by appending text that starts with a comma. "on"
    /// names the room a prop stands in, so the floor goes on beneath it. A space has no entry here:
    /// the storeys use it for a cell without a floor.
    /// </summary>
    const string Legend = """
        "#": { "wall": { "color": [0.5, 0.5, 0.5], "texture": "wallpaper" } },
        "B": { "wall": { "texture": "wood" } },
        "h": { "room": "Hall", "floor": { "texture": "wood" }, "ceiling": { "texture": "concrete" } },
        "k": { "room": "Kitchen", "template": "kitchen" },
        "D": { "opening": "door", "template": "door", "name": "FrontDoor" },
        "d": { "opening": "door" },
        "W": { "opening": "window", "template": "window", "name": "Pane" },
        "T": { "template": "tree", "on": "h" },
        "*": { "name": "Candle", "on": "h", "elevation": 0.8, "components": [ { "type": "LightSource", "range": 3 } ] },
        "^": { "stairs": "north" }
        """;

    /// <summary>
    /// Storeys and legend are inserted as bare JSON members, several of them separated by commas.
    /// The extra text lands after the plan's closing brace, so it must bring its own leading comma
    /// and becomes a sibling of "plan".
    /// </summary>
    static string Level(string storeys, string legend = Legend, string extra = "") => $$"""
        { "plan": { "cell": 1, "origin": [0, 0, 0], "wallHeight": 3, "legend": { {{legend}} }, "storeys": [ {{storeys}} ] }{{extra}} }
        """;

    static TestGame Game(string level) => new(("plan", level));

    /// <summary>
    /// Reads the drawn box, not the collision volume, and throws if the object has no MeshShape.
    /// </summary>
    static Vector3 Size(SceneObject o) => o.GetComponent<MeshShape>()!.size;

    [Fact]
    public void Walls_merge_into_one_box_per_straight_run_and_floors_reach_the_walls_centre_lines()
    {
        using var game = Game(Level("""
            { "name": "Ground", "rows": [
              "#####",
              "#hhh#",
              "#hhh#",
              "#####" ] }
            """));
        var walls = game.Obj("Ground/Walls");
        // Rows come before columns, and each straight run is one box however many cells it spans.
        Assert.Equal(new[] { "Row1-1", "Row4-1", "Column1-1", "Column5-1" }, walls.Children.Select(c => c.Name));
        var north = game.Obj("Ground/Walls/Row1-1");
        Assert.True(north.IsStatic);
        Assert.Equal(new Vector3(2, 1.5f, 0), north.Position);
        // The end cells' centres are 4 apart, and the box goes half a thickness, 0.1, past each of
        // them, which makes 4.2 and fills the corners. The side wall gets 3 + 0.2 in the same way.
        Assert.Equal(new Vector3(4.2f, 3, 0.2f), Size(north));
        Assert.Equal(new Vector3(0.2f, 3, 3.2f), Size(game.Obj("Ground/Walls/Column1-1")));
        Assert.NotNull(north.GetComponent<CollisionVolume>());

        var floor = game.Obj("Ground/Hall/Floor");
        // The room has 3 by 2 cells, but its floor reaches the wall centre lines, x 0 to 4 and z 0
        // to -3, hence 4 by 3. Its centre lies 0.1 down so that the top is level with 0.
        Assert.Equal(new Vector3(2, -0.1f, -1.5f), floor.Position);
        Assert.Equal(new Vector3(4, 0.2f, 3), Size(floor));
        Assert.Equal("wood", floor.GetComponent<MeshShape>()!.texture);
        var ceiling = game.Obj("Ground/Hall/Ceiling");
        // The underside is at the wall height of 3, and half the slab's thickness is added for its
        // centre.
        Assert.Equal(3.1f, ceiling.Position.Y, 4);
    }

    [Fact]
    public void A_door_cuts_its_wall_leaves_a_lintel_and_places_its_template_facing_through_the_wall()
    {
        using var game = Game(Level("""
            { "name": "Ground", "rows": [
              "##D##",
              "#hhh#",
              "D.hhW",
              "#hhh#",
              "#####" ] }
            """, Legend + """, ".": { "room": "Side" } """));
        // Leaves out the lintel, whose name also starts with "Row1-", so that only the two
        // full-height pieces beside the door are compared.
        Assert.Equal(new[] { "Row1-1", "Row1-2" }, game.Obj("Ground/Walls").Children.Where(c => c.Name.StartsWith("Row1-") && !c.Name.Contains("Above")).Select(c => c.Name));
        // The door is 1.2 wide around x = 2, so the left piece ends at 1.4 and starts at -0.1,
        // half a thickness beyond the corner.
        Assert.Equal(new Vector3(1.4f + 0.1f, 3, 0.2f), Size(game.Obj("Ground/Walls/Row1-1")));
        var lintel = game.Obj("Ground/Walls/Row1-Above3");
        // The opening ends at 2.2 and the wall at 3, so the lintel is 0.8 high with its centre at
        // 2.6. The 3 in its name is the door's column.
        Assert.Equal(new Vector3(2, 2.6f, 0), lintel.Position);
        Assert.Equal(new Vector3(1.2f, 0.8f, 0.2f), Size(lintel));

        // Named once in the legend but used twice: the doors are numbered in reading order.
        Assert.Equal(new Vector3(2, 0, 0), game.Obj("FrontDoor1").Position);
        Assert.Equal(new Vector3(0, 0, -2), game.Obj("FrontDoor2").Position);
        Assert.NotNull(game.Obj("FrontDoor2/Leaf").GetComponent<DoorScript>());
        Assert.Equal(Quaternion.Identity, game.Obj("FrontDoor1").Rotation);
        // A door in a wall along x keeps its template's own direction; one in a wall along z is
        // turned a quarter.
        Assert.Equal(90, Yaw(game.Obj("FrontDoor2").Rotation), 2);

        // A window: its centre between sill and head; the wall keeps a sill below it and a head above.
        Assert.Equal(new Vector3(4, 1.5f, -2), game.Obj("Pane").Position);
        // With 0.85 of wall below and above, the opening runs from 0.85 to 2.15, and its middle is
        // the 1.5 checked for the pane.
        Assert.Equal(0.85f, Size(game.Obj("Ground/Walls/Column5-Below3")).Y, 4);
        Assert.Equal(0.85f, Size(game.Obj("Ground/Walls/Column5-Above3")).Y, 4);
    }

    /// <summary>
    /// Gives the turn about the vertical axis in degrees. For a quarter turn W and Y are both about
    /// 0.707, so it takes the angle of (1, 0), which is 90; the identity gives 0.
    /// </summary>
    static float Yaw(Quaternion q) => MathF.Atan2(2 * (q.W * q.Y + q.X * q.Z), 1 - 2 * (q.Y * q.Y + q.X * q.X)) * 180 / MathF.PI;

    [Fact]
    public void Where_two_wall_materials_meet_the_split_lies_on_the_crossing_wall()
    {
        using var game = Game(Level("""
            { "name": "Ground", "rows": [
              "###BBBB",
              "#hh#hhB",
              "#######" ] }
            """));
        var a = game.Obj("Ground/Walls/Row1-1");
        var b = game.Obj("Ground/Walls/Row1-2");
        // The material changes between columns 2 and 3, but the inner wall stands at x = 3. Both
        // boxes must end there, not halfway at 2.5, so that the seam is hidden by the crossing
        // wall.
        Assert.Equal(3, a.Position.X + Size(a).X / 2, 4);
        Assert.Equal(3, b.Position.X - Size(b).X / 2, 4);
        Assert.Equal("wood", b.GetComponent<MeshShape>()!.texture);
        // The east wall merely meets the south wall's material: no sliver of it inside the corner.
        Assert.Equal("wood", game.Get<MeshShape>("Ground/Walls/Column7-1").texture);
        Assert.Null(game.Scene.Find("Ground/Walls/Column7-2"));
    }

    [Fact]
    public void Storeys_stack_with_stairs_up_to_the_next_floor_and_no_ceiling_under_it()
    {
        using var game = Game(Level("""
            { "name": "Ground", "rows": [
              "#####",
              "#h^h#",
              "#h^h#",
              "#####" ] },
            { "name": "Upstairs", "rows": [
              "#####",
              "#h h#",
              "#hhh#",
              "##D##" ] }
            """));
        // The next storey starts a wall height and a floor slab higher: 3 + 0.2.
        Assert.Equal(3.2f, game.Obj("Upstairs").Position.Y, 4);
        Assert.Equal(new Vector3(2, 3.2f, -3), game.Obj("FrontDoor").Position);
        // The slab hangs below the storey's level, so its top is what the stairs must reach. The
        // stairwell's gap breaks the floor into several rectangles, which is why this one carries
        // a number.
        Assert.Equal(3.2f - 0.1f, game.Obj("Upstairs/Hall/Floor1").Position.Y, 4);
        var steps = game.Obj("Ground/Stairs").Children;
        Assert.Equal(16, steps.Count);
        // Steps are listed from the bottom up. Sixteen of them cover the rise of 3.2, 0.2 each on
        // average, and the upper face of the last is level with the floor above.
        var top = steps[^1];
        Assert.Equal(3.2f, top.Position.Y + Size(top).Y / 2, 4);
        // Rows run towards negative z, so north, the top of the drawing, is the larger z.
        Assert.True(top.Position.Z > steps[0].Position.Z, "the stairs rise to the north, up the plan");
        // The upper floor is the ceiling of the rooms below it.
        Assert.DoesNotContain(game.Obj("Ground/Hall").Children, c => c.Name.StartsWith("Ceiling"));
    }

    [Fact]
    public void A_room_above_without_a_floor_leaves_the_ceiling_below()
    {
        using var game = Game(Level("""
            { "name": "Ground", "rows": [ "#####", "#hhh#", "#####" ] },
            { "name": "Roof", "rows": [ "#####", "#ooo#", "#####" ] }
            """, Legend + """, "o": { "room": "Open", "floor": false, "ceiling": false } """));
        // A storey above replaces the ceiling only where it has a floor. The open room has none,
        // so the hall keeps its own.
        Assert.NotNull(game.Obj("Ground/Hall/Ceiling"));
        Assert.Equal(new[] { "Open" }, game.Obj("Roof").Children.Where(c => c.Name != "Walls").Select(c => c.Name));
        // The room object is made even when it has neither floor nor ceiling to hold.
        Assert.Empty(game.Obj("Roof/Open").Children);
    }

    [Fact]
    public void The_player_walks_up_a_flight_onto_the_floor_above()
    {
        using var game = new TestGame(new[] { ("plan", Level("""
            { "name": "Ground", "rows": [
              "#######",
              "#hhhhh#",
              "#hh^hh#",
              "#hh^hh#",
              "#hh^hh#",
              "#hh^hh#",
              "#hhhhh#",
              "#######" ] },
            { "name": "Upstairs", "rows": [
              "#######",
              "#hhhhh#",
              "#hh hh#",
              "#hh hh#",
              "#hh hh#",
              "#hh hh#",
              "#hhhhh#",
              "#######" ] }
            """, extra: """, "objects": [ { "template": "player", "position": [3, 0.9, -6] } ]""")) }, null, 1f / 60f);
        // Lets the player come to rest on the ground floor before walking. The start at z = -6 is
        // one cell south of the flight, which takes up z -5 to -2.
        game.Frames(10);
        game.Input.SetAxis("Vertical", 1);
        game.Run(4);
        // The player's position is 0.9 above the feet, as in its starting height. The feet should
        // end within 0.05 of the upper floor at 3.2.
        var feet = game.Obj("Player").Position.Y - 0.9f;
        Assert.InRange(feet, 3.15f, 3.25f);
        // Height alone could be met on the top step, so the player must also have moved north
        // towards the landing at z = -1.
        Assert.True(game.Obj("Player").Position.Z > -1.6f, "the player reached the landing");
    }

    [Fact]
    public void Props_room_templates_and_objects_placed_in_a_room_get_the_same_names_every_load()
    {
        string level = Level("""
            { "name": "Ground", "rows": [
              "######",
              "#hhTh#",
              "#hTh*#",
              "######",
              "#kkkk#",
              "#kkkk#",
              "######" ],
              "objects": [ { "name": "Note", "in": "Kitchen", "position": [0.5, 1, 0] } ] }
            """);
        using var game = Game(level);
        // The legend gives the trees no name, so they take one from their template and are
        // numbered row by row, then left to right.
        Assert.Equal(new Vector3(3, 0, -1), game.Obj("Tree1").Position);
        Assert.Equal(new Vector3(2, 0, -2), game.Obj("Tree2").Position);
        Assert.Equal(new Vector3(4, 0.8f, -2), game.Obj("Candle").Position);
        Assert.NotNull(game.Obj("Candle").GetComponent<LightSource>());
        Assert.NotNull(game.Obj("Ground/Hall/Floor")); // the trees stand on the hall's floor: one rectangle
        Assert.Contains(game.Obj("Ground/Kitchen").Children, c => c.Name == "Stove");
        // A position with "in" counts from the middle of the room's floor. The kitchen spans x 0
        // to 5 and z -3 to -6 between wall centre lines, so its middle is (2.5, -4.5) and the
        // note's x is 2.5 + 0.5.
        Assert.Equal(new Vector3(3, 1, -4.5f), game.Obj("Note").Position);

        using var again = Game(level);
        // Compares the lists in order, so a changed sequence of objects fails just as a changed
        // name does.
        Assert.Equal(Paths(game.Scene), Paths(again.Scene));
    }

    static List<string> Paths(Scene s) => s.Roots.SelectMany(Walk).ToList();
    /// <summary>
    /// Lists an object before its children, depth first.
    /// </summary>
    static IEnumerable<string> Walk(SceneObject o) => new[] { o.Path }.Concat(o.Children.SelectMany(Walk));

    [Fact]
    public void An_unfurnished_room_takes_only_its_templates_floor_and_ceiling()
    {
        // The replaced text must match the legend letter for letter; otherwise Replace changes
        // nothing and the kitchen comes with its furniture.
        using var game = Game(Level("""{ "name": "Ground", "rows": [ "####", "#kk#", "####" ] }""",
            Legend.Replace("\"template\": \"kitchen\" }", "\"template\": \"kitchen\", \"furnished\": false }")));
        Assert.Equal(new[] { "Floor", "Ceiling" }, game.Obj("Ground/Kitchen").Children.Select(c => c.Name));
        Assert.Equal("tiles", game.Get<MeshShape>("Ground/Kitchen/Floor").texture);
    }

    [Fact]
    public void A_room_templates_ceiling_height_holds_unless_the_plan_gives_its_own()
    {
        // The plan's walls are 3 high, which alone would put the ceiling's centre at 3.1. The
        // template's 2.4 gives 2.5 instead, and a height of 2.8 in the legend overrides that and
        // gives 2.9.
        string Shed(string extra) => Level("""{ "name": "Ground", "rows": [ "#####", "#rrr#", "#rrr#", "#####" ] }""",
            $$""" "#": { "wall": {} }, "r": { "room": "Shed", "template": "shed"{{extra}} } """);
        using var low = Game(Shed(""));
        Assert.Equal(2.5f, low.Obj("Ground/Shed/Ceiling").Position.Y, 4);
        using var high = Game(Shed(""", "height": 2.8"""));
        Assert.Equal(2.9f, high.Obj("Ground/Shed/Ceiling").Position.Y, 4);
    }

    /// <summary>
    /// Runs the content check on one level text and returns its problems as strings. The temporary
    /// content is disposed of before the caller looks at them.
    /// </summary>
    static List<string> Check(string level)
    {
        using var content = new CheckedContent();
        return content.Check(level);
    }

    /// <summary>
    /// Each row holds a legend, the storeys and one expected message. The place named depends on
    /// where the mistake shows: a cell of a storey, a setting in the legend, or, for a wrong
    /// component field, the object built from the plan. The last row has 500 rows of 600 cells,
    /// 300000 in all, which is over the limit of 250000.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { Legend, """{ "name": "Ground", "rows": [ "###", "#x#", "###" ] }""",
          "levels/broken.json: plan/Ground: row 2, column 2: 'x': no such character in the legend" },
        { Legend, """{ "name": "Ground", "rows": [ "hhh", "hDh", "hhh" ] }""",
          "levels/broken.json: plan/Ground: row 2, column 2: 'D': an opening must lie in a wall" },
        { Legend + """, "Q": { "colour": 1 } """, """{ "name": "Ground", "rows": [ "#" ] }""",
          "levels/broken.json: plan: legend.Q: a legend entry needs one of wall, room, opening, stairs, or a template or components for a prop" },
        { Legend + """, "F": { "wall": {}, "heigth": 1.2 } """, """{ "name": "Ground", "rows": [ "#" ] }""",
          "levels/broken.json: plan: legend.F.heigth: not a setting of a legend wall" },
        { Legend + """, "t": { "template": "tree", "thickness": 2 } """, """{ "name": "Ground", "rows": [ "#" ] }""",
          "levels/broken.json: plan: legend.t.thickness: not a setting of a legend prop" },
        { Legend + """, "S": { "stairs": "up" } """, """{ "name": "Ground", "rows": [ "#" ] }""",
          "levels/broken.json: plan: legend.S.stairs: expected the way the stairs rise: north, south, east or west" },
        { Legend + """, "L": { "template": "tree", "on": "#" } """, """{ "name": "Ground", "rows": [ "#" ] }""",
          "levels/broken.json: plan: legend.L.on: '#' is not a room in the legend" },
        { Legend + """, "r": { "room": "Den", "template": "no-such-room" } """, """{ "name": "Ground", "rows": [ "#" ] }""",
          "levels/broken.json: plan: legend.r.template: unknown template \"no-such-room\"" },
        { """ "#": { "wall": { "textur": "wood" } } """, """{ "name": "Ground", "rows": [ "###" ] }""",
          "levels/broken.json: Ground/Walls/Row1-1: textur: unknown field of MeshShape" },
        { Legend.Replace("\"name\": \"FrontDoor\" }", "\"name\": \"FrontDoor\", \"with\": { \"Leaf:DoorScript\": { \"doorNme\": \"x\" } } }"),
          """{ "name": "Ground", "rows": [ "#D#" ] }""",
          "levels/broken.json: FrontDoor/Leaf: doorNme: unknown field of DoorScript" },
        { Legend, """{ "name": "Ground", "rows": [ "#" ], "objects": [ { "name": "Note", "in": "Attic" } ] }""",
          "levels/broken.json: plan/Ground: Note.in: no room named \"Attic\" on this storey" },
        { Legend, """{ "rows": [ "#" ] }""", "levels/broken.json: plan: storeys[0].name: a storey needs a name (without '/')" },
        { Legend, """{ "name": "Ground", "rows": [ "#^#" ] }, { "name": "Cellar", "elevation": -3, "rows": [ "#" ] }""",
          "levels/broken.json: plan/Ground: row 1, column 2: stairs climb to the next storey's floor, which must lie above this one and at most 20 higher" },
        { Legend, """{ "name": "Ground", "rows": [ """ + string.Join(", ", Enumerable.Repeat("\"" + new string('#', 600) + "\"", 500)) + " ] }",
          "levels/broken.json: plan: storeys[0].rows: the plan has more than 250000 cells" },
    };

    [Theory, MemberData(nameof(Broken))]
    public void The_check_points_into_the_plan_at_the_cell_or_the_object_and_field(string legend, string storeys, string expected)
    {
        // One entry must equal the expected text exactly, but other problems may be reported
        // beside it.
        Assert.Contains(expected, Check(Level(storeys, legend)));
    }

    [Theory]
    [InlineData("""{ "plan": 5 }""")]
    [InlineData("""{ "plan": { "cell": -1, "origin": "here", "wallHeight": "tall", "legend": [], "storeys": {} } }""")]
    [InlineData("""{ "plan": { "legend": { "##": {}, " ": {}, "x": 3 }, "storeys": [ 7, { "name": "G", "rows": [ 1, null, "x" ] } ] } }""")]
    [InlineData("""{ "plan": { "legend": { "#": { "wall": 1 }, "d": { "opening": { "width": -2, "bottom": 3, "top": 1 } } }, "storeys": [ { "name": "G", "rows": [ "#d#", "d", "#" ] } ] } }""")]
    [InlineData("""{ "plan": { "legend": { "^": { "stairs": "north" }, "r": { "room": "" }, "p": { "template": 4, "on": "xy" } }, "storeys": [ { "name": "G", "rows": [ "^^^", "rp^" ] } ] } }""")]
    [InlineData("""{ "plan": { "cell": 1e30, "legend": { "#": { "wall": {} } }, "storeys": [ { "name": "G", "rows": [ "##" ] }, { "name": "G", "rows": [] } ] } }""")]
    [InlineData("""{ "plan": { "legend": { "d": { "opening": "door" }, "D": { "opening": "window", "template": "door", "offset": [1] } }, "storeys": [ { "name": "G", "rows": [ "dDdD" ], "objects": [ 1, { "in": 2 } ] } ] } }""")]
    public void A_garbled_plan_is_reported_and_never_breaks_the_build(string level)
    {
        // These levels hold wrong types, impossible sizes and uneven rows, such as an opening
        // whose bottom is at 3 and top at 1. Each must yield a problem of its own kind, not the
        // general one saying that the level could not be built.
        var problems = Check(level);
        Assert.NotEmpty(problems);
        Assert.DoesNotContain(problems, p => p.Contains("could not be built"));
    }

    [Fact]
    public void Objects_beside_a_plan_that_are_not_an_array_are_still_reported()
    {
        // The plan itself is valid here, so the message has to name the level and not the plan.
        Assert.Contains("levels/broken.json: (level): objects: expected an array of objects",
            Check(Level("""{ "name": "Ground", "rows": [ "###" ] }""", extra: """, "objects": 5""")));
    }

    [Fact]
    public void The_plan_in_the_level_docs_builds_without_problems()
    {
        var docs = File.ReadAllText(Path.Combine(LevelCatalog.FindContentRoot(), "..", "docs", "levels.md"));
        // Cuts out the first JSON block after this heading, up to its closing fence. Renaming the
        // heading in the document makes the test fail.
        var section = docs[docs.IndexOf("## Floor plans", StringComparison.Ordinal)..];
        int start = section.IndexOf("```json", StringComparison.Ordinal) + "```json".Length;
        var example = section[start..section.IndexOf("```", start, StringComparison.Ordinal)];
        // The documented example is a bare "plan" member, so braces are put around it to make a
        // whole level.
        Assert.Empty(Check("{" + example + "}"));
    }

    [Fact]
    public void A_plan_and_hand_placed_objects_live_side_by_side()
    {
        var problems = Check(Level("""{ "name": "Ground", "rows": [ "####", "#hh#", "####" ] }""",
            extra: """, "objects": [ { "name": "Lamp", "position": [1, 2, -1], "components": [ { "type": "LightSource" } ] } ]"""));
        Assert.Empty(problems);
    }
}
