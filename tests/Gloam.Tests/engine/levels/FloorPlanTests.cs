using System.Numerics;
using Gloam.Engine;
using Gloam.Interaction;
using Gloam.Tests.Support;
using Gloam.Tools;

namespace Gloam.Tests.Engine.Levels;

/// <summary>Floor plans expand into the same objects a hand-written level has; their problems point into the plan.</summary>
public class FloorPlanTests : IDisposable
{
    readonly string content = Directory.CreateTempSubdirectory("gloam-plan-").FullName;

    public void Dispose() => Directory.Delete(content, true);

    const string Legend = """
        "#": { "wall": { "color": [0.5, 0.5, 0.5], "texture": "wallpaper" } },
        "B": { "wall": { "texture": "wood" } },
        "h": { "room": "Hall", "floor": { "texture": "wood" }, "ceiling": { "texture": "concrete" } },
        "k": { "room": "Kitchen", "template": "kitchen" },
        "D": { "opening": "door", "template": "door", "name": "FrontDoor" },
        "d": { "opening": "door" },
        "W": { "opening": "window", "template": "window", "name": "Pane" },
        "T": { "template": "tree", "on": "h" },
        "^": { "stairs": "north" }
        """;

    static string Level(string storeys, string legend = Legend, string extra = "") => $$"""
        { "plan": { "cell": 1, "origin": [0, 0, 0], "wallHeight": 3, "legend": { {{legend}} }, "storeys": [ {{storeys}} ] }{{extra}} }
        """;

    static TestGame Game(string level) => new(("plan", level));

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
        Assert.Equal(new[] { "Row1-1", "Row4-1", "Column1-1", "Column5-1" }, walls.Children.Select(c => c.Name));
        var north = game.Obj("Ground/Walls/Row1-1");
        Assert.True(north.IsStatic);
        Assert.Equal(new Vector3(2, 1.5f, 0), north.Position);
        Assert.Equal(new Vector3(4.2f, 3, 0.2f), Size(north));
        Assert.Equal(new Vector3(0.2f, 3, 3.2f), Size(game.Obj("Ground/Walls/Column1-1")));
        Assert.NotNull(north.GetComponent<CollisionVolume>());

        var floor = game.Obj("Ground/Hall/Floor");
        Assert.Equal(new Vector3(2, -0.1f, -1.5f), floor.Position);
        Assert.Equal(new Vector3(4, 0.2f, 3), Size(floor));
        Assert.Equal("wood", floor.GetComponent<MeshShape>()!.texture);
        var ceiling = game.Obj("Ground/Hall/Ceiling");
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
        Assert.Equal(new[] { "Row1-1", "Row1-2" }, game.Obj("Ground/Walls").Children.Where(c => c.Name.StartsWith("Row1-") && !c.Name.Contains("Above")).Select(c => c.Name));
        Assert.Equal(new Vector3(1.4f + 0.1f, 3, 0.2f), Size(game.Obj("Ground/Walls/Row1-1")));
        var lintel = game.Obj("Ground/Walls/Row1-Above3");
        Assert.Equal(new Vector3(2, 2.6f, 0), lintel.Position);
        Assert.Equal(new Vector3(1.2f, 0.8f, 0.2f), Size(lintel));

        // Named once in the legend but used twice: the doors are numbered in reading order.
        Assert.Equal(new Vector3(2, 0, 0), game.Obj("FrontDoor1").Position);
        Assert.Equal(new Vector3(0, 0, -2), game.Obj("FrontDoor2").Position);
        Assert.NotNull(game.Obj("FrontDoor2/Leaf").GetComponent<DoorScript>());
        Assert.Equal(Quaternion.Identity, game.Obj("FrontDoor1").Rotation);
        Assert.Equal(90, Yaw(game.Obj("FrontDoor2").Rotation), 2);

        // A window: its centre between sill and head; the wall keeps a sill below it and a head above.
        Assert.Equal(new Vector3(4, 1.5f, -2), game.Obj("Pane").Position);
        Assert.Equal(0.85f, Size(game.Obj("Ground/Walls/Column5-Below3")).Y, 4);
        Assert.Equal(0.85f, Size(game.Obj("Ground/Walls/Column5-Above3")).Y, 4);
    }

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
              "#####" ] }
            """));
        Assert.Equal(3.2f, game.Obj("Upstairs").Position.Y, 4);
        Assert.Equal(3.2f - 0.1f, game.Obj("Upstairs/Hall/Floor1").Position.Y, 4);
        var steps = game.Obj("Ground/Stairs").Children;
        Assert.Equal(16, steps.Count);
        var top = steps[^1];
        Assert.Equal(3.2f, top.Position.Y + Size(top).Y / 2, 4);
        Assert.True(top.Position.Z > steps[0].Position.Z, "the stairs rise to the north, up the plan");
        // The upper floor is the ceiling of the rooms below it.
        Assert.DoesNotContain(game.Obj("Ground/Hall").Children, c => c.Name.StartsWith("Ceiling"));
    }

    [Fact]
    public void Props_room_templates_and_objects_placed_in_a_room_get_the_same_names_every_load()
    {
        string level = Level("""
            { "name": "Ground", "rows": [
              "######",
              "#hhTh#",
              "#hThh#",
              "######",
              "#kkkk#",
              "#kkkk#",
              "######" ],
              "objects": [ { "name": "Note", "in": "Kitchen", "position": [0.5, 1, 0] } ] }
            """);
        using var game = Game(level);
        Assert.Equal(new Vector3(3, 0, -1), game.Obj("Tree1").Position);
        Assert.Equal(new Vector3(2, 0, -2), game.Obj("Tree2").Position);
        Assert.NotNull(game.Obj("Ground/Hall/Floor")); // the trees stand on the hall's floor: one rectangle
        Assert.Contains(game.Obj("Ground/Kitchen").Children, c => c.Name == "Stove");
        Assert.Equal(new Vector3(3, 1, -4.5f), game.Obj("Note").Position);

        using var again = Game(level);
        Assert.Equal(Paths(game.Scene), Paths(again.Scene));
    }

    static List<string> Paths(Scene s) => s.Roots.SelectMany(Walk).ToList();
    static IEnumerable<string> Walk(SceneObject o) => new[] { o.Path }.Concat(o.Children.SelectMany(Walk));

    [Fact]
    public void An_unfurnished_room_takes_only_its_templates_floor_and_ceiling()
    {
        using var game = Game(Level("""{ "name": "Ground", "rows": [ "####", "#kk#", "####" ] }""",
            Legend.Replace("\"template\": \"kitchen\" }", "\"template\": \"kitchen\", \"furnished\": false }")));
        Assert.Equal(new[] { "Floor", "Ceiling" }, game.Obj("Ground/Kitchen").Children.Select(c => c.Name));
        Assert.Equal("tiles", game.Get<MeshShape>("Ground/Kitchen/Floor").texture);
    }

    List<string> Check(string level)
    {
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        Directory.CreateDirectory(Path.Combine(content, "templates"));
        foreach (var f in Directory.GetFiles(Path.Combine(LevelCatalog.FindContentRoot(), "templates"), "*.json"))
            File.Copy(f, Path.Combine(content, "templates", Path.GetFileName(f)), true);
        File.WriteAllText(Path.Combine(content, "levels.json"), """{ "levels": [ { "name": "broken", "file": "levels/broken.json" } ] }""");
        File.WriteAllText(Path.Combine(content, "levels", "broken.json"), level);
        return LevelCheck.Run(content).Select(p => p.ToString()).ToList();
    }

    public static TheoryData<string, string, string> Broken => new()
    {
        { Legend, """{ "name": "Ground", "rows": [ "###", "#x#", "###" ] }""",
          "levels/broken.json: plan/Ground: row 2, column 2: 'x': no such character in the legend" },
        { Legend, """{ "name": "Ground", "rows": [ "hhh", "hDh", "hhh" ] }""",
          "levels/broken.json: plan/Ground: row 2, column 2: 'D': an opening must lie in a wall" },
        { Legend + """, "Q": { "colour": 1 } """, """{ "name": "Ground", "rows": [ "#" ] }""",
          "levels/broken.json: plan: legend.Q: a legend entry needs one of wall, room, opening, stairs or template" },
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
    };

    [Theory, MemberData(nameof(Broken))]
    public void The_check_points_into_the_plan_at_the_cell_or_the_object_and_field(string legend, string storeys, string expected)
    {
        Assert.Contains(expected, Check(Level(storeys, legend)));
    }

    [Fact]
    public void A_plan_and_hand_placed_objects_live_side_by_side()
    {
        var problems = Check(Level("""{ "name": "Ground", "rows": [ "####", "#hh#", "####" ] }""",
            extra: """, "objects": [ { "name": "Lamp", "position": [1, 2, -1], "components": [ { "type": "LightSource" } ] } ]"""));
        Assert.Empty(problems);
    }
}
