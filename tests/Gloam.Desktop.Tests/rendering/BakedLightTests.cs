using System.Numerics;
using Gloam.Desktop.Rendering;
using Gloam.Desktop.Tests.Support;

namespace Gloam.Desktop.Tests.Rendering;

public class BakedLightTests
{
    static ShaderLight Light(float kind, Vector3 position, Vector3 direction, float cosCone = 0.5f, float range = 8) => new()
    {
        PositionKind = new Vector4(position, kind),
        DirectionCone = new Vector4(Vector3.Normalize(direction), cosCone),
        ColorRange = new Vector4(1, 1, 1, range),
    };

    // The fall-off worked out by hand: (1 - d²/r²)² / (1 + 0.015 d²).
    static float Reach(float dd, float range) => MathF.Pow(1 - dd / (range * range), 2) / (1 + 0.015f * dd);

    public static TheoryData<string, ShaderLight, Vector3, float> Cases => new()
    {
        { "point straight above", Light(0, new(0, 2, 0), Vector3.UnitZ), Vector3.UnitY, Reach(4, 8) },
        { "point at 45 degrees", Light(0, new(2, 2, 0), Vector3.UnitZ), Vector3.UnitY, Reach(8, 8) * MathF.Sqrt(0.5f) },
        { "point behind the surface", Light(0, new(0, -2, 0), Vector3.UnitZ), Vector3.UnitY, 0f },
        { "point out of reach", Light(0, new(0, 9, 0), Vector3.UnitZ), Vector3.UnitY, 0f },
        { "point on its range", Light(0, new(0, 8, 0), Vector3.UnitZ), Vector3.UnitY, 0f },
        { "spot shining straight down", Light(1, new(0, 2, 0), -Vector3.UnitY), Vector3.UnitY, Reach(4, 8) },
        { "spot pointing away", Light(1, new(0, 2, 0), Vector3.UnitY), Vector3.UnitY, 0f },
        // 60 degrees off its axis, outside a cone of 2 x 45 degrees.
        { "spot outside its cone", Light(1, new(2 * MathF.Sqrt(3), 2, 0), -Vector3.UnitY, MathF.Cos(MathF.PI / 4)), Vector3.UnitY, 0f },
        { "sun from straight above", Light(2, new(100, 100, 100), -Vector3.UnitY), Vector3.UnitY, 1f },
        { "sun at a slant", Light(2, Vector3.Zero, new Vector3(-1, -1, 0)), Vector3.UnitY, MathF.Sqrt(0.5f) },
        { "sun under the floor", Light(2, Vector3.Zero, Vector3.UnitY), Vector3.UnitY, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_share_of_a_light_at_a_point_is_what_the_shader_adds_there(string what, ShaderLight light, Vector3 normal, float expected)
    {
        Assert.True(MathF.Abs(LightMath.Amount(light, Vector3.Zero, normal) - expected) < 1e-5f, what);
    }

    [Fact]
    public void Inside_a_cone_the_light_fades_towards_the_edge()
    {
        var spot = Light(1, new(0, 2, 0), -Vector3.UnitY, MathF.Cos(MathF.PI / 4));
        var shares = new[] { 0f, 1f, 1.6f, 1.9f }.Select(x => LightMath.Amount(spot, new Vector3(x, 0, 0), Vector3.UnitY)).ToArray();
        Assert.True(shares[0] > 0);
        for (int i = 1; i < shares.Length; i++) Assert.True(shares[i] < shares[i - 1], $"share {i} does not fall");
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(0, 1f)]
    [InlineData(5, 0.5f)]
    [InlineData(FixedLights.MaxFixed - 1, 0.123456f)]
    [InlineData(FixedLights.MaxFixed - 1, 1f)]
    [InlineData(3, 2f)]   // more than all is all
    [InlineData(3, -1f)]  // less than nothing is nothing
    public void A_vertex_keeps_a_lights_place_and_share_in_one_number(int place, float share)
    {
        var (p, s) = LightBaker.Decode(LightBaker.Encode(place, share));
        Assert.Equal(place, p);
        Assert.InRange(s, Math.Clamp(share, 0, 1) - 1e-4f, Math.Clamp(share, 0, 1) + 1e-4f);
    }

    /// <summary>A static floor 12 m square under the lamps given, with the lamps fixed and the floor baked.</summary>
    sealed class BakedFloor : IDisposable
    {
        public readonly TestLevel Level;
        public readonly SceneIndex Index;
        public readonly FixedLights Lights = new();
        public readonly StaticBatches Batches = new();
        public readonly LightBaker Baker = new();

        public BakedFloor(string lamps, string more = "")
        {
            Level = new TestLevel("""{ "name": "Floor", "static": true, "components": [ { "type": "MeshShape", "mesh": "Plane", "size": [12, 1, 12], "texture": "concrete" } ] }""" + more + "," + lamps);
            Index = Level.Index();
            Frame(FixedLights.FirstHold + 1);
        }

        public void Frame(int n = 1)
        {
            for (int i = 0; i < n; i++)
            {
                Batches.Update(Index);
                Lights.Observe(Index.Lights);
                Baker.Update(Batches, Lights);
            }
        }

        public StaticBatches.Batch Batch(string texture = "concrete") => Batches.All.Single(b => b.Texture == SurfaceTextures.IndexOf(texture));

        /// <summary>The light baked at each vertex, with every fixed light at its brightness now.</summary>
        public IEnumerable<(Vector3 Position, Vector3 Normal, Vector3 Light)> Vertices(StaticBatches.Batch batch)
        {
            var brightness = new Vector3[FixedLights.MaxFixed];
            Lights.BrightnessByIndex(brightness);
            foreach (var m in batch.Built)
                for (int v = 0; v < m.VertexCount; v++)
                {
                    var a = m.BakedA[v];
                    var b = m.BakedB[v];
                    var light = Vector3.Zero;
                    foreach (var kept in new[] { a.X, a.Y, a.Z, a.W, b.X, b.Y })
                    {
                        var (place, share) = LightBaker.Decode(kept);
                        light += brightness[place] * share;
                    }
                    yield return (m.Positions[v], m.Normals[v], light);
                }
        }

        public void Dispose() => Level.Dispose();
    }

    static string Lamp(string name, Vector3 at, string kind = "Point", float range = 6, float intensity = 1, string rotation = "[0, 0, 0]") =>
        $$"""{ "name": "{{name}}", "position": [{{at.X}}, {{at.Y}}, {{at.Z}}], "rotation": {{rotation}}, "components": [ { "type": "LightSource", "kind": "{{kind}}", "range": {{range}}, "intensity": {{intensity}}, "color": [1, 0.5, 0.25] } ] }""";

    public static TheoryData<string> Lamps => new()
    {
        Lamp("Bulb", new(1, 1.5f, -2)),
        Lamp("Bright", new(-3, 0.5f, 4), range: 9, intensity: 2.5f),
        Lamp("Sun", new(0, 50, 0), kind: "Directional", rotation: "[50, 30, 0]"),
        Lamp("Low sun", new(0, 50, 0), kind: "Directional", rotation: "[10, -120, 0]"),
    };

    [Theory]
    [MemberData(nameof(Lamps))]
    public void Every_baked_vertex_gets_the_light_the_shader_would_give_it_there(string lamp)
    {
        using var floor = new BakedFloor(lamp);
        var picker = new LightPicker();
        picker.Pick(floor.Index.Lights, Vector3.Zero);
        var asShaded = Assert.Single(picker.Chosen.ToArray());
        var colour = new Vector3(asShaded.ColorRange.X, asShaded.ColorRange.Y, asShaded.ColorRange.Z);
        int lit = 0;
        foreach (var (p, n, light) in floor.Vertices(floor.Batch()))
        {
            var expected = colour * LightMath.Amount(asShaded, p, n);
            Assert.True(Vector3.Distance(expected, light) < 1e-3f, $"at {p} facing {n}: baked {light}, shaded {expected}");
            if (light.X > 0.01f) lit++;
        }
        // A floor under the sun alone is left whole (four corners a side): sunlight on a flat face is even.
        Assert.True(lit >= 4, "the lamp lights too little of the floor to tell");
    }

    [Fact]
    public void A_vertex_keeps_the_six_lights_that_fall_on_it_most()
    {
        // Eight lamps in a ring over the floor, each a little brighter in reach than the last.
        var lamps = string.Join(",", Enumerable.Range(0, 8).Select(i =>
            Lamp($"L{i}", new Vector3(MathF.Cos(i * MathF.Tau / 8) * 2, 1, MathF.Sin(i * MathF.Tau / 8) * 2), range: 5 + i)));
        using var floor = new BakedFloor(lamps);
        var geometry = floor.Lights.Fixed.ToDictionary(e => e.Index, e => e.Geometry);
        foreach (var m in floor.Batch().Built)
            for (int v = 0; v < m.VertexCount; v++)
            {
                if (m.Normals[v].Y < 0) continue; // the floor's underside
                var kept = new[] { m.BakedA[v].X, m.BakedA[v].Y, m.BakedA[v].Z, m.BakedA[v].W, m.BakedB[v].X, m.BakedB[v].Y }
                    .Select(LightBaker.Decode).Where(k => k.Share > 1e-3f).Select(k => k.Place).Order();
                var strongest = geometry.Select(g => (g.Key, Share: LightMath.Amount(g.Value, m.Positions[v], m.Normals[v])))
                    .Where(g => g.Share > 1e-3f).OrderByDescending(g => g.Share).Take(LightBaker.PerVertex).Select(g => g.Key).Order();
                Assert.Equal(strongest, kept);
            }
    }

    [Fact]
    public void A_batch_bakes_again_when_a_light_in_reach_is_fixed_or_freed_and_one_out_of_reach_does_not()
    {
        // The floor's patch and a crate 40 m off in a patch of its own.
        using var floor = new BakedFloor(Lamp("Near", new(0, 1, 0)),
            """, { "name": "Crate", "static": true, "position": [40, 0, 40], "components": [ { "type": "MeshShape", "mesh": "Box", "texture": "wood" } ] }""");
        var near = floor.Batch();
        var far = floor.Batch("wood");
        int nearBakes = near.BakeVersion, farBakes = far.BakeVersion;
        floor.Frame(3);
        Assert.Equal((nearBakes, farBakes), (near.BakeVersion, far.BakeVersion)); // nothing changed

        floor.Level.Obj("Near").Position = new Vector3(1, 1, 0);
        floor.Frame();
        Assert.Equal((nearBakes + 1, farBakes), (near.BakeVersion, far.BakeVersion));
        Assert.All(floor.Vertices(near), v => Assert.Equal(Vector3.Zero, v.Light)); // moving: shaded per pixel

        floor.Frame(FixedLights.MovedHold);
        Assert.Equal((nearBakes + 2, farBakes), (near.BakeVersion, far.BakeVersion));
        Assert.Contains(floor.Vertices(near), v => v.Light.X > 0.1f);
    }

    [Fact]
    public void A_level_is_baked_in_one_pass_on_its_first_frame()
    {
        using var floor = new BakedFloor(Lamp("Near", new(0, 1, 0)));
        Assert.Equal(1, floor.Batch().BakeVersion);
        Assert.Contains(floor.Vertices(floor.Batch()), v => v.Light.X > 0.1f);
    }

    [Fact]
    public void Pieces_that_are_rebuilt_are_baked_again()
    {
        using var floor = new BakedFloor(Lamp("Near", new(0, 1, 0)),
            """, { "name": "Step", "static": true, "position": [2, 0, 2], "components": [ { "type": "MeshShape", "mesh": "Box", "texture": "concrete" } ] }""");
        var batch = floor.Batch();
        floor.Level.Obj("Step").SetActive(false);
        floor.Frame();
        Assert.Equal(batch.Generation, batch.BakedGeneration);
        Assert.All(batch.Built, m => Assert.True(m.IsBaked));
        Assert.Contains(floor.Vertices(batch), v => v.Light.X > 0.1f);
    }
}
