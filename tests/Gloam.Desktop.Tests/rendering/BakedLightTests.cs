/*
 * Checks that light baked into a level's light maps agrees with the shader's own arithmetic, from
 * a single share up to whole maps updated frame by frame. The first tests call LightMath and
 * LightMap directly with values worked out by hand. The later ones go through BakedFloor, which
 * builds a small level and repeats the renderer's steps: update the batches, observe the lights,
 * bake shares, read brightness, compose pixels. Baking stores how much of a lamp reaches a texel
 * and composing multiplies that by the lamp's brightness, so tests change an intensity, a position
 * or a piece and then see which of the two steps ran again.
 */
using System.Numerics;
using Gloam.Desktop.Rendering;
using Gloam.Desktop.Tests.Support;

namespace Gloam.Desktop.Tests.Rendering;

public class BakedLightTests
{
    /// <summary>
    /// Colour is plain white, so the share is the sole number under test. The direction is
    /// normalised, so it must not be zero: kinds that ignore it still pass a unit vector. In the
    /// cases below kind 0 is a point, 1 a spot and 2 a sun. The default cosCone of 0.5 is a half
    /// angle of 60 degrees.
    /// </summary>
    static ShaderLight Light(float kind, Vector3 position, Vector3 direction, float cosCone = 0.5f, float range = 8) => new()
    {
        PositionKind = new Vector4(position, kind),
        DirectionCone = new Vector4(Vector3.Normalize(direction), cosCone),
        ColorRange = new Vector4(1, 1, 1, range),
    };

    // The fall-off worked out by hand: (1 - d²/r²)² / (1 + 0.015 d²).
    static float Reach(float dd, float range) => MathF.Pow(1 - dd / (range * range), 2) / (1 + 0.015f * dd);

    /// <summary>
    /// The lit point is the origin in each case, so a lamp's position is also its offset. At 45
    /// degrees the lamp is at (2, 2, 0): d² is 8, the fall-off is (1 - 8/64)² / 1.12 = 0.684, and
    /// the slant takes it to 0.684 x 0.707 = 0.483. A sun has neither position nor range, hence the
    /// plain 1 and the bare cosine.
    /// </summary>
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
        // The case's name is the failure message, since the light and the numbers alone would not
        // tell which case broke.
        Assert.True(MathF.Abs(LightMath.Amount(light, Vector3.Zero, normal) - expected) < 1e-5f, what);
    }

    [Fact]
    public void Inside_a_cone_the_light_fades_towards_the_edge()
    {
        // The lamp hangs 2 m up with a half angle of 45 degrees, so the cone meets the floor at x
        // = 2. The last sample, 1.9, lies at about 43.5 degrees: near the edge but still inside.
        var spot = Light(1, new(0, 2, 0), -Vector3.UnitY, MathF.Cos(MathF.PI / 4));
        var shares = new[] { 0f, 1f, 1.6f, 1.9f }.Select(x => LightMath.Amount(spot, new Vector3(x, 0, 0), Vector3.UnitY)).ToArray();
        Assert.True(shares[0] > 0);
        // Strictly less, so a cone of even light with a hard edge would have to pass on distance
        // and slant alone; two equal neighbours fail.
        for (int i = 1; i < shares.Length; i++) Assert.True(shares[i] < shares[i - 1], $"share {i} does not fall");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.0005f)]
    [InlineData(0.002f)]
    [InlineData(0.01f)]
    [InlineData(0.05f)]
    [InlineData(0.3f)]
    [InlineData(1f)]
    [InlineData(LightMap.MaxLight)]
    public void A_texel_keeps_dim_light_to_within_half_a_step_of_its_square_root(float light)
    {
        // Half of one of the 255 steps of sqrt(light / max), turned back into light: the finer, the darker.
        float c = MathF.Sqrt(light / LightMap.MaxLight);
        // For light 0 the root c is 0 and the step is MaxLight x (0.5/255)², about 0.000004 of the
        // maximum. At MaxLight c is 1 and the step is about 0.004 of it, a thousand times coarser.
        float step = LightMap.MaxLight * (MathF.Pow(c + 0.5f / 255f, 2) - c * c);
        // The round trip is what counts: Encode picks the stored step and Decode must undo the
        // same curve, so changing one without the other fails here.
        float kept = LightMap.Decode(LightMap.Encode(light));
        Assert.InRange(kept, light - step, light + step);
        // The screen shows about the square root of light times colour: even on white, within one of its steps.
        Assert.True(MathF.Abs(MathF.Sqrt(kept) - MathF.Sqrt(light)) <= 1f / 255f + 1e-6f, $"{light} is kept as {kept}: banding in the dark");
    }

    /// <summary>
    /// Infinity is expected back as 0, as NaN is, while a large finite value such as 100 stops at
    /// MaxLight. A plain clamp in Encode would get the infinite case wrong.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(100f, LightMap.MaxLight)]
    [InlineData(float.PositiveInfinity, 0f)]
    public void Light_out_of_range_is_kept_as_the_nearest_a_texel_holds(float light, float kept)
    {
        Assert.Equal(kept, LightMap.Decode(LightMap.Encode(light)));
    }

    /// <summary>A static floor 12 m square under the lamps given, with the lamps fixed and the floor baked.</summary>
    sealed class BakedFloor : IDisposable
    {
        /// <summary>
        /// The level owns the objects the tests change; the index is made from it once and handed
        /// to each frame, so a change has to show through that same index.
        /// </summary>
        public readonly TestLevel Level;
        public readonly SceneIndex Index;
        /// <summary>
        /// These three carry state from frame to frame: how long a lamp has held still, the built
        /// pieces, and what has been baked. A test must therefore keep one floor for a whole
        /// sequence.
        /// </summary>
        public readonly FixedLights Lights = new();
        public readonly StaticBatches Batches = new();
        public readonly LightBaker Baker = new();
        // Helpers whatever the machine's cores, so composing side by side is what is tested.
        public readonly LightMapComposer Composer;
        /// <summary>
        /// Refilled on each frame and shared by both ways of composing. Its length is the largest
        /// number of fixed lamps, so a lamp's index is a valid place in it.
        /// </summary>
        readonly Vector3[] brightness = new Vector3[FixedLights.MaxFixed];

        /// <param name="helpers">Threads beside the test's to compose with; <paramref name="bandTexels"/> how finely a map is cut into bands of rows.</param>
        public BakedFloor(string lamps, string more = "", int helpers = 3, int bandTexels = LightMapComposer.DefaultBandTexels)
        {
            // With 0 helpers the test's own thread does all the composing, which gives the
            // single-threaded result the others are held against.
            Composer = new LightMapComposer(helpers, bandTexels);
            // The pieces are joined as text into one list of objects: more must begin with its own
            // comma, while lamps must not, as the comma before it is added here.
            Level = new TestLevel("""{ "name": "Floor", "static": true, "components": [ { "type": "MeshShape", "mesh": "Plane", "size": [12, 1, 12], "texture": "concrete" } ] }""" + more + "," + lamps);
            Index = Level.Index();
            // A lamp is baked only after it has been seen unchanged for a number of frames, so the
            // constructor runs past that hold. Tests start with the lamps fixed, the shares baked
            // and the pixels composed.
            Frame(FixedLights.FirstHold + 1);
        }

        /// <summary>What the renderer does before drawing a frame; whether any light map was composed again.</summary>
        public bool Frame(int n = 1)
        {
            bool composed = false;
            for (int i = 0; i < n; i++)
            {
                // The order matters. Baking needs the pieces as they now stand and the lamps now
                // held fixed; brightness is read after the lamps are observed, so that a flicker
                // reaches the pixels within the same frame.
                Batches.Update(Index);
                Lights.Observe(Index.Lights);
                Baker.Update(Batches, Lights);
                Lights.BrightnessByIndex(brightness);
                // The compound |= evaluates its right side even when composed is already true. A
                // short-circuiting || would stop composing after the first frame that changed
                // something.
                composed |= Composer.Compose(Batches, brightness);
            }
            return composed;
        }

        /// <summary>
        /// Single throws when no batch or several batches carry the texture. Tests with floors in
        /// several patches therefore go through Batches.All instead.
        /// </summary>
        public StaticBatches.Batch Batch(string texture = "concrete") => Batches.All.Single(b => b.Texture == SurfaceTextures.IndexOf(texture));

        /// <summary>The light stored at every texel of the floor, with the point of the floor the texel stands for.</summary>
        public IEnumerable<(Vector3 Position, Vector3 Normal, Vector3 Light)> FloorTexels()
        {
            // Relies on the floor being the one concrete batch with nothing else in it, since the
            // positions below are worked out for a 12 m plane about the origin.
            var map = Batch().LightMap;
            foreach (var chart in map.Charts)
                for (int j = 0; j < chart.Height; j++)
                    for (int i = 0; i < chart.Width; i++)
                    {
                        // The plane's texture runs from its (-x, +z) corner, one unit a metre.
                        var uv = LightMapLayout.UvOf(chart, i, j);
                        // A chart is flat, so the normal of its first vertex holds for all its
                        // texels. It also tells the floor's top from its underside, which have the
                        // same height.
                        var normal = Batch().Built[chart.Mesh].Normals[chart.FirstVertex];
                        // Texture coordinate (0, 0) gives (-6, 0, 6) and (12, 12) gives (6, 0,
                        // -6): U runs along +x and V against z.
                        yield return (new Vector3(uv.X - 6, 0, 6 - uv.Y), normal, map.LightAt(chart, i, j));
                    }
        }

        public IEnumerable<Vector3> Texels(StaticBatches.Batch batch)
        {
            // Goes chart by chart instead of over the raw pixels, so texels of the map that belong
            // to no chart are not counted.
            var map = batch.LightMap;
            foreach (var chart in map.Charts)
                for (int j = 0; j < chart.Height; j++)
                    for (int i = 0; i < chart.Width; i++) yield return map.LightAt(chart, i, j);
        }

        /// <summary>What <see cref="Frame"/> does, with every light map composed on this thread, one after another.</summary>
        public void FrameOneByOne()
        {
            // The same steps in the same order as Frame, except that the maps are handed to
            // LightBaker directly and the composer with its threads is left out.
            Batches.Update(Index);
            Lights.Observe(Index.Lights);
            Baker.Update(Batches, Lights);
            Lights.BrightnessByIndex(brightness);
            foreach (var batch in Batches.All) LightBaker.Compose(batch.LightMap, brightness);
        }

        public void Dispose()
        {
            // The composer goes first, so nothing is left to compose by the time the level is torn
            // down.
            Composer.Dispose();
            Level.Dispose();
        }
    }

    /// <summary>
    /// Rotation and colour are pasted in as ready JSON arrays. The default colour has more red than
    /// green, which lets a test tell this lamp from a greenish one by comparing channels.
    /// </summary>
    static string Lamp(string name, Vector3 at, string kind = "Point", float range = 6, float intensity = 1, string rotation = "[0, 0, 0]", string color = "[1, 0.5, 0.25]") =>
        $$"""{ "name": "{{name}}", "position": [{{at.X}}, {{at.Y}}, {{at.Z}}], "rotation": {{rotation}}, "components": [ { "type": "LightSource", "kind": "{{kind}}", "range": {{range}}, "intensity": {{intensity}}, "color": {{color}} } ] }""";

    public static TheoryData<string> Lamps => new()
    {
        Lamp("Bulb", new(1, 1.5f, -2)),
        Lamp("Bright", new(-3, 0.5f, 4), range: 9, intensity: 2.5f),
        Lamp("Dim", new(2, 3f, 2), range: 5, intensity: 0.05f),
        Lamp("Sun", new(0, 50, 0), kind: "Directional", rotation: "[50, 30, 0]"),
        Lamp("Low sun", new(0, 50, 0), kind: "Directional", rotation: "[10, -120, 0]"),
        Lamp("Red", new(-2, 1, -2), color: "[1, 0, 0]") + "," + Lamp("Blue", new(2, 1, 2), range: 8, color: "[0, 0.2, 1]"),
        // A standing spot (a parked car's headlight) is baked with its cone: dark outside it, fading at its edge.
        Lamp("Headlight", new(0, 1.5f, -4), kind: "Spot", range: 10, rotation: "[35, 0, 0]"),
    };

    [Theory]
    [MemberData(nameof(Lamps))]
    public void Every_texel_holds_the_sum_of_the_light_its_lamps_give_there_as_the_shader_would(string lamps)
    {
        using var floor = new BakedFloor(lamps);
        var picker = new LightPicker();
        // The lamps are picked as for drawing per pixel, so the expected sum uses the values a
        // shader would be given and not numbers from the baker.
        picker.Pick(floor.Index.Lights, Vector3.Zero);
        var asShaded = picker.Chosen.ToArray();
        int lit = 0;
        foreach (var (p, n, light) in floor.FloorTexels())
        {
            var expected = Vector3.Zero;
            foreach (var l in asShaded) expected += new Vector3(l.ColorRange.X, l.ColorRange.Y, l.ColorRange.Z) * LightMath.Amount(l, p, n);
            // The sum is put through the same encoding as the map, so the rounding to 255 steps is
            // on both sides and does not count as an error.
            var kept = new Vector3(LightMap.Decode(LightMap.Encode(expected.X)), LightMap.Decode(LightMap.Encode(expected.Y)), LightMap.Decode(LightMap.Encode(expected.Z)));
            // The allowance grows with the square root of the red light, as the stored steps do:
            // 0.02 at a light of 1, and no less than 0.002 in the dark, where the floor of 0.01
            // applies.
            Assert.True(Vector3.Distance(kept, light) < 0.02f * MathF.Sqrt(MathF.Max(expected.X, 0.01f)), $"at {p} facing {n}: stored {light}, shaded {expected}");
            if (light.X + light.Z > 0.001f) lit++;
        }
        // Dark texels match trivially, so without this a lamp that missed the floor would pass the
        // test.
        Assert.True(lit >= 16, "the lamps light too little of the floor to tell");
    }

    [Fact]
    public void A_flicker_and_a_lamp_going_out_show_in_the_frame_they_happen_and_only_where_the_lamp_reaches()
    {
        // The crate stands some 57 m from the lamp, whose range is 6, so its map should not notice
        // anything the lamp does.
        using var floor = new BakedFloor(Lamp("Near", new(0, 1, 0)),
            """, { "name": "Crate", "static": true, "position": [40, 0, 40], "components": [ { "type": "MeshShape", "mesh": "Box", "texture": "wood" } ] }""");
        var map = floor.Batch().LightMap;
        var far = floor.Batch("wood").LightMap;
        Assert.False(floor.Frame()); // nothing changed: nothing composed
        // Kept as a number before the change, because the texels are read from the map as it
        // stands when they are enumerated.
        var before = floor.Texels(floor.Batch()).Max(l => l.X);
        int farVersion = far.Version;

        floor.Level.Get<Gloam.Engine.LightSource>("Near").intensity = 0.5f;
        Assert.True(floor.Frame());
        // Light goes linearly with intensity, so half the intensity must halve the brightest
        // texel. The tenth either way leaves room for the rounding of both stored values.
        Assert.InRange(floor.Texels(floor.Batch()).Max(l => l.X), before * 0.45f, before * 0.55f);

        floor.Level.Get<Gloam.Engine.LightSource>("Near").intensity = 0f;
        floor.Frame();
        // Exactly zero is demanded: a lamp that is taken away from the sums must not leave a
        // rounding remainder glowing on the floor.
        Assert.All(floor.Texels(floor.Batch()), l => Assert.Equal(Vector3.Zero, l));
        Assert.Equal(farVersion, far.Version);
        // The lamp is dark but its shares stay in the map, so it can come back by composing alone,
        // without another bake.
        Assert.Single(map.Lamps);
    }

    [Fact]
    public void A_batch_no_lamp_reaches_keeps_no_shares_and_gets_the_ambient_light_alone()
    {
        using var floor = new BakedFloor(Lamp("Near", new(0, 1, 0)),
            """, { "name": "Crate", "static": true, "position": [40, 0, 40], "components": [ { "type": "MeshShape", "mesh": "Box", "texture": "wood" } ] }""");
        var far = floor.Batch("wood");
        // A lamp out of reach gets no entry at all, not an entry full of zeros, so composing this
        // batch has no lamp to go through.
        Assert.Empty(far.LightMap.Lamps);
        Assert.All(floor.Texels(far), l => Assert.Equal(Vector3.Zero, l));
    }

    [Fact]
    public void A_lamp_keeps_its_shares_only_over_the_texels_it_lights()
    {
        // At 0.5 m up with a range of 2 the pool's radius on the floor is √(4 - 0.25), about 1.94
        // m, so it fits whole on the 12 m floor and is cut by none of its edges.
        using var floor = new BakedFloor(Lamp("Small", new(2, 0.5f, -2), range: 2));
        var map = floor.Batch().LightMap;
        var lamp = Assert.Single(map.Lamps);
        var patch = Assert.Single(lamp.Patches); // the floor's underside is dark to it
        var chart = map.Charts[patch.Chart];
        // The range gives a square 4 m across, or 4 x TexelsPerMetre; the two texels either way
        // allow for the slightly smaller pool and for rounding to whole texels.
        Assert.InRange(patch.Width, 2 * 2 * LightMapLayout.TexelsPerMetre - 2, 2 * 2 * LightMapLayout.TexelsPerMetre + 2);
        Assert.True(patch.Width < chart.Width / 2 && patch.Height < chart.Height / 2);
        // One share for each texel of the patch rectangle, dark corners included. Composing can
        // then walk the shares row by row, so count and rectangle must agree.
        Assert.Equal(patch.Width * patch.Height, lamp.Shares.Count);
    }

    [Fact]
    public void Light_maps_composed_side_by_side_match_those_composed_one_after_another()
    {
        // Four floors in four patches, each under a lamp of its own that flickers out of step with the others.
        string more = string.Concat(new[] { 16, 32, 48 }.Select(x =>
            $$""", { "name": "Floor{{x}}", "static": true, "position": [{{x}}, 0, 0], "components": [ { "type": "MeshShape", "mesh": "Plane", "size": [12, 1, 12], "texture": "concrete" } ] }"""));
        // Each lamp reaches √(36 - 2.25), about 5.8 m, along the floor. From x + 1 that ends at x
        // + 6.8, short of the next floor's edge at x + 10, so each lamp lights its own floor
        // alone.
        string lamps = string.Join(",", new[] { 0, 16, 32, 48 }.Select(x => Lamp("Lamp" + x, new(x + 1, 1.5f, 0))));
        using var together = new BakedFloor(lamps, more);
        using var apart = new BakedFloor(lamps, more);
        // Makes sure there really are four lit maps; with a single one, nothing would be composed
        // side by side.
        FloorsLit(together);
        // The intensity steps by 7 % 5 = 2 places each frame, so each lamp changes on each frame
        // and Frame must return true. In frame 0 the four get 0, 1.2, 0.4 and 1.6, none of them
        // the starting 1.
        for (int frame = 0; frame < 12; frame++)
        {
            foreach (var floor in new[] { together, apart })
                foreach (var (x, k) in new[] { 0, 16, 32, 48 }.Select((x, k) => (x, k)))
                    floor.Level.Get<Gloam.Engine.LightSource>("Lamp" + x).intensity = (frame * 7 + k * 3) % 5 * 0.4f;
            Assert.True(together.Frame());
            apart.FrameOneByOne();
            // Sorted by position so that the maps pair up by floor whatever order the two sets of
            // batches list them in.
            var mapsApart = apart.Batches.All.OrderBy(b => b.Min.X).Select(b => b.LightMap).ToList();
            var mapsTogether = together.Batches.All.OrderBy(b => b.Min.X).Select(b => b.LightMap).ToList();
            for (int m = 0; m < mapsApart.Count; m++) Assert.Equal(mapsApart[m].Pixels, mapsTogether[m].Pixels);
        }

        static void FloorsLit(BakedFloor floor) => Assert.Equal(4, floor.Batches.All.Count(b => b.LightMap.Lamps.Count > 0));
    }

    /// <summary>Intensities of the two flickering lamps frame after frame: one alone, both at once, one going out.</summary>
    public static TheoryData<float[], float[]> Flickers => new()
    {
        { [0.3f, 1.7f, 0f, 0.9f], [1, 1, 1, 1] },
        { [0.3f, 1.7f, 0f, 0.9f], [0.5f, 2.2f, 1.1f, 0f] },
    };

    [Fact]
    public void A_small_lamp_flickering_marks_only_the_texels_about_it_to_be_sent_not_their_whole_rows()
    {
        // The small lamp's pool reaches about 1.1 m around x = -4.5, near one side of the floor
        // and inside the steady lamp's light, so its texels hold a sum of two lamps.
        using var floor = new BakedFloor(Lamp("Steady", new(2, 1, 0), range: 8) + "," + Lamp("Small", new(-4.5f, 0.5f, 0), range: 1.2f));
        var map = floor.Batch().LightMap;
        var small = floor.Level.Get<Gloam.Engine.LightSource>("Small");
        // A copy is needed, since composing writes into the map's own array.
        var before = map.Pixels.ToArray();
        // The areas pile up until someone clears them, as the sender would. Those left from the
        // constructor would otherwise count as this flicker's.
        map.ChangedAreas.Clear();
        small.intensity = 0.4f;
        Assert.True(floor.Frame());

        // Starting at Height and -1 lets the first changed texel set both ends. The index counts
        // bytes, four to a texel: in a map 100 wide, i = 1208 is texel 302, in row 3.
        int changed = 0, lowest = map.Height, highest = -1;
        for (int i = 0; i < before.Length; i += 4)
            if (before[i] != map.Pixels[i] || before[i + 1] != map.Pixels[i + 1] || before[i + 2] != map.Pixels[i + 2])
            {
                changed++;
                lowest = Math.Min(lowest, i / 4 / map.Width);
                highest = Math.Max(highest, i / 4 / map.Width);
            }
        Assert.True(changed > 0);
        int sent = map.ChangedAreas.Sum(a => a.Width * a.Rows);
        // The small pool lies at one side of the floor: a row of it is a fraction of the map's width.
        Assert.All(map.ChangedAreas, a => Assert.True(a.Width < map.Width / 2, $"an area {a.Width} texels wide of a map {map.Width} wide"));
        // Compared with sending the touched rows at full width, less than half may be sent. Areas
        // that overlapped would count twice here and so work against the limit.
        Assert.True(sent < (highest + 1 - lowest) * map.Width / 2, $"{sent} texels to be sent for {changed} changed");
    }

    [Theory]
    [InlineData(3, 64)] // every map cut into as many bands as there are threads
    [InlineData(3, 1_000_000)] // a map a thread
    public void Composing_in_bands_side_by_side_gives_the_texels_and_areas_of_composing_on_one_thread(int helpers, int bandTexels)
    {
        string lamps = Lamp("Steady", new(-1, 1, 0), range: 5) + "," + Lamp("Flicker", new(1.5f, 1, 1), range: 3, color: "[0.2, 0.4, 1]")
            + "," + Lamp("Other", new(0.5f, 1, -1.5f), range: 2.5f, color: "[1, 0.3, 0.1]");
        // Both floors hold the same lamps and differ just in threads and band size, so any
        // difference in the results comes from how the work was cut up.
        using var apart = new BakedFloor(lamps, helpers: helpers, bandTexels: bandTexels);
        using var alone = new BakedFloor(lamps, helpers: 0);
        // In the first frame Other keeps its starting intensity of 1, so one lamp flickers alone;
        // later both change at once, and each goes out in a frame of its own.
        float[] flicker = [0.3f, 1.7f, 0f, 0.9f, 2.2f], other = [1, 0.5f, 2.2f, 0f, 0.7f];
        for (int f = 0; f < flicker.Length; f++)
        {
            foreach (var floor in new[] { apart, alone })
            {
                // Cleared before each frame on both floors, so the comparison below is of the
                // areas this one frame added.
                floor.Batch().LightMap.ChangedAreas.Clear();
                floor.Level.Get<Gloam.Engine.LightSource>("Flicker").intensity = flicker[f];
                floor.Level.Get<Gloam.Engine.LightSource>("Other").intensity = other[f];
                Assert.True(floor.Frame());
            }
            var (a, b) = (apart.Batch().LightMap, alone.Batch().LightMap);
            Assert.Equal(b.Pixels, a.Pixels);
            // The lists are compared in order, so bands finishing in a different order must not
            // change the order in which the areas are noted.
            Assert.Equal(b.ChangedAreas, a.ChangedAreas);
            Assert.Equal(b.Version, a.Version);
        }
    }

    [Theory]
    [MemberData(nameof(Flickers))]
    public void Composing_only_what_flickering_lamps_light_gives_the_texels_summing_all_lamps_would_and_sends_them(float[] first, float[] second)
    {
        // The steady lamp's pool overlaps both flickers', and they each other's; the small one lies beside, in the same rows.
        using var floor = new BakedFloor(Lamp("Steady", new(-1, 1, 0), range: 5) + "," + Lamp("Flicker", new(1.5f, 1, 1), range: 3, color: "[0.2, 0.4, 1]")
            + "," + Lamp("Other", new(0.5f, 1, -1.5f), range: 2.5f, color: "[1, 0.3, 0.1]") + "," + Lamp("Beside", new(-4.5f, 0.5f, 0), range: 1.2f));
        var map = floor.Batch().LightMap;
        var flicker = floor.Level.Get<Gloam.Engine.LightSource>("Flicker");
        var other = floor.Level.Get<Gloam.Engine.LightSource>("Other");
        for (int f = 0; f < first.Length; f++)
        {
            // Taken before the flicker, to find which bytes the partial update touched.
            var before = map.Pixels.ToArray();
            map.ChangedAreas.Clear();
            flicker.intensity = first[f];
            other.intensity = second[f];
            Assert.True(floor.Frame());
            var part = map.Pixels.ToArray();
            for (int i = 0; i < part.Length; i++)
            {
                if (part[i] == before[i]) continue;
                int row = i / 4 / map.Width, column = i / 4 % map.Width;
                // The areas are half-open: Left 4 and Width 3 cover columns 4 to 6. A changed
                // texel outside them all would stay old on the graphics card.
                Assert.True(map.ChangedAreas.Any(b => b.Top <= row && row < b.Top + b.Rows && b.Left <= column && column < b.Left + b.Width),
                    $"texel {column}, {row} changed but is not to be sent");
            }
            // Marking the map stale makes the next frame sum all lamps anew at unchanged
            // brightness. The loop goes on from that fresh sum, so rounding is measured over a
            // single partial update.
            map.Stale = true;
            floor.Frame();
            // Adding and taking away brightness rounds a little otherwise: at most a step of the stored light.
            for (int i = 0; i < part.Length; i++) Assert.InRange(part[i], map.Pixels[i] - 1, map.Pixels[i] + 1);
        }
    }

    [Fact]
    public void A_batch_bakes_again_when_a_light_in_reach_is_fixed_or_freed_and_one_out_of_reach_does_not()
    {
        // The floor's patch and a crate 40 m off in a patch of its own.
        using var floor = new BakedFloor(Lamp("Near", new(0, 1, 0)) + "," + Lamp("Still", new(-3, 2, -3), range: 4, color: "[0.3, 1, 0.3]"),
            """, { "name": "Crate", "static": true, "position": [40, 0, 40], "components": [ { "type": "MeshShape", "mesh": "Box", "texture": "wood" } ] }""");
        var near = floor.Batch();
        var far = floor.Batch("wood");
        // The versions count bakes, not compositions, so they tell a new bake from a mere change
        // of brightness.
        int nearBakes = near.BakeVersion, farBakes = far.BakeVersion;
        floor.Frame(3);
        Assert.Equal((nearBakes, farBakes), (near.BakeVersion, far.BakeVersion)); // nothing changed

        // Moving the lamp frees it at once: its shares no longer fit, so the near batch is baked
        // without it in the very next frame.
        floor.Level.Obj("Near").Position = new Vector3(1, 1, 0);
        floor.Frame();
        Assert.Equal((nearBakes + 1, farBakes), (near.BakeVersion, far.BakeVersion));
        // Near gives more red than green and Still the reverse, so a texel with more red than
        // green could only come from Near's light.
        Assert.DoesNotContain(floor.Texels(near), l => l.X > l.Y); // moving: shaded per pixel; the still lamp stays
        Assert.Contains(floor.Texels(near), l => l.Y > 0.1f);

        // After standing still for MovedHold frames the lamp is fixed in its new place, which
        // costs exactly one more bake.
        floor.Frame(FixedLights.MovedHold);
        Assert.Equal((nearBakes + 2, farBakes), (near.BakeVersion, far.BakeVersion));
        Assert.Contains(floor.Texels(near), l => l.X > 0.1f);

        // Only the lamp that settled was baked again: the texels are what baking everything anew gives.
        var rebaked = near.LightMap.Pixels.ToArray();
        // A generation that differs from the batch's own makes the baker treat the whole batch as
        // not yet baked, in place of adding one lamp.
        near.BakedGeneration = -1;
        floor.Frame();
        for (int i = 0; i < rebaked.Length; i++) Assert.InRange(rebaked[i], near.LightMap.Pixels[i] - 1, near.LightMap.Pixels[i] + 1);
    }

    [Fact]
    public void A_level_is_baked_in_one_pass_on_its_first_frame()
    {
        using var floor = new BakedFloor(Lamp("Near", new(0, 1, 0)));
        // The constructor has already run several frames, so a version of 1 shows that waiting for
        // the lamps did not cost a bake of its own.
        Assert.Equal(1, floor.Batch().BakeVersion);
        Assert.Contains(floor.Texels(floor.Batch()), l => l.X > 0.1f);
    }

    [Fact]
    public void Pieces_that_are_rebuilt_are_baked_again()
    {
        using var floor = new BakedFloor(Lamp("Near", new(0, 1, 0)),
            """, { "name": "Step", "static": true, "position": [2, 0, 2], "components": [ { "type": "MeshShape", "mesh": "Box", "texture": "concrete" } ] }""");
        // The step shares the floor's texture and patch and so its batch. The same batch object is
        // kept through the rebuild, which lets the test go on using this reference.
        var batch = floor.Batch();
        floor.Level.Obj("Step").SetActive(false);
        floor.Frame();
        // Equal generations mean the bake caught up with the rebuilt pieces within the same frame,
        // so they are not drawn with the shares of the old layout.
        Assert.Equal(batch.Generation, batch.BakedGeneration);
        Assert.All(batch.Built, m => Assert.True(m.HasLightUvs));
        Assert.Contains(floor.Texels(batch), l => l.X > 0.1f);
    }

    [Fact]
    public void The_grime_kept_in_a_texel_is_what_the_grime_texture_gives_there()
    {
        var pixels = GrimeTexture.Generate();
        foreach (var p in new[] { new Vector3(0.3f, 0, 0.7f), new Vector3(-12.4f, 2.5f, 33.1f), new Vector3(100, 1, -50) })
        {
            // Bilinear filtering between the texels about the point, as the card reads the texture.
            var q = p * 0.8f;
            // Height is mixed into both coordinates so that walls do not show streaks. The half
            // taken off is because a texel's value sits at its centre: coordinate 0.5 reads texel
            // 0 unmixed.
            float s = (q.X + q.Y * 0.37f) * GrimeTexture.TexelsPerCell - 0.5f, t = (q.Z + q.Y * 0.71f) * GrimeTexture.TexelsPerCell - 0.5f;
            // Floor, not a bare cast, because one point has negative coordinates: -3.2 must give
            // texel -4 with a fraction of 0.8, where a cast would give -3 and a negative fraction.
            int x = (int)MathF.Floor(s), y = (int)MathF.Floor(t);
            float fx = s - x, fy = t - y;
            // The texture repeats, and % keeps the sign in C#: -1 % Size is -1, and adding Size
            // before a second % gives the last texel. The first of a pixel's four bytes is read.
            float At(int i, int j) => pixels[(((j % GrimeTexture.Size) + GrimeTexture.Size) % GrimeTexture.Size * GrimeTexture.Size + ((i % GrimeTexture.Size) + GrimeTexture.Size) % GrimeTexture.Size) * 4] / 255f;
            float g = (At(x, y) * (1 - fx) + At(x + 1, y) * fx) * (1 - fy) + (At(x, y + 1) * (1 - fx) + At(x + 1, y + 1) * fx) * fy;
            // The texture's 0 to 1 becomes a factor of 0.68 to 1, so grime darkens by at most
            // about a third. The 0.02 is some five steps of the stored byte.
            Assert.InRange(LightBaker.Grime(p) / 255f, 0.68f + 0.32f * g - 0.02f, 0.68f + 0.32f * g + 0.02f);
        }
    }
}
