using System.Numerics;
using Gloam.Engine;
using Raylib_cs;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// Draws the level from its main camera: static pieces from their batches, moving pieces one by one, with the
/// lighting shader fed the chosen lights, the ambient colour and the fog of the level every frame. Lights that
/// hold still are baked into the static batches' light maps (<see cref="FixedLights"/>, <see cref="LightBaker"/>),
/// so a static surface's pixel adds only the flashlight and the lights that move; a moving piece adds the lights
/// that hold still at its vertices, its faces cut into cells of <see cref="MovingCell"/>. A far batch is drawn from
/// a coarser copy of itself where the finer cuts would be lost within a pixel (<see cref="FarDetail"/>).
/// </summary>
public sealed unsafe class WorldRenderer : IDisposable
{
    const int MaxCachedShapes = 4096;
    /// <summary>The cells a moving piece's faces are cut into, so the light added up at its vertices shades them smoothly.</summary>
    public const float MovingCell = 1f;

    /// <summary>
    /// The shader variants by [brightened, kind, budget of lights per pixel]: brightened 1 when the player's
    /// brightness is not 1, kind 0 for the static batches, 1 + the budget of lights per vertex for moving pieces, and
    /// <see cref="ReadingKind"/> for static batches of small triangles, whose pixels read the uniforms themselves;
    /// made when first needed.
    /// </summary>
    readonly LightingShader?[,,] shaders = new LightingShader?[2, Kinds, LightingShader.Budgets.Length];
    /// <summary>The frame each variant was last given the frame's uniforms in.</summary>
    readonly int[,,] shaderFrame = new int[2, Kinds, LightingShader.Budgets.Length];
    static readonly int ReadingKind = 1 + LightingShader.Budgets.Length;
    static readonly int Kinds = ReadingKind + 1;
    readonly LightingShader shader;
    readonly DepthShader depthShader = new();
    readonly DrawingHandoff handoff = new(DrawingHandoff.EnabledByEnvironment());
    int frame;
    Vector3 frameEye;
    LevelEnvironment? frameEnv;
    readonly Texture2D[] textures;
    readonly Texture2D grime;
    readonly StaticBatches batches = new();
    /// <summary>
    /// Each batch on the card: its full detail first, then its far copies (<see cref="FarDetail"/>); what the depth
    /// pass lays down for the full detail (<see cref="OccluderBuilder"/>; the full detail itself when empty); its light map.
    /// </summary>
    readonly Dictionary<StaticBatches.Batch, (int Generation, int LightVersion, List<FacedMesh>[] Levels, float[] TriangleAreas, List<FacedMesh> Occluder, Texture2D LightMap)> uploaded = new(ReferenceEqualityComparer.Instance);
    readonly FixedLights fixedLights = new();
    readonly LightBaker baker = new();
    readonly LightMapComposer composer = new();
    readonly Vector3[] fixedBrightness = new Vector3[FixedLights.MaxFixed];
    readonly Dictionary<ShapeKey, Mesh> shapeCache = new();
    readonly LightPicker lights = new();
    readonly StillFrame still = new();
    /// <summary>The moving world, drawn smaller than the window when the render scale is below 1.</summary>
    readonly StillFrame scaled = new(stretched: true);
    readonly MeshData scratch = new();
    readonly PieceDrawer pieces = new();
    /// <summary>This frame's moving pieces in view as <see cref="PieceOrder"/> keys, and their meshes by place in the index.</summary>
    long[] pieceOrder = new long[64];
    Mesh[] pieceMeshes = new Mesh[64];
    /// <summary>Each piece in view's bounds, by its place in the index, found once while sorting.</summary>
    (Vector3 Min, Vector3 Max)[] pieceBounds = new (Vector3, Vector3)[64];
    /// <summary>
    /// This frame's batches in view, nearest first: the square of their nearest point's distance, the meshes of the
    /// detail each is drawn at, what the depth pass lays down for it, its light map, and whether its pixels read
    /// the uniforms themselves (<see cref="ReadsUniforms"/>).
    /// </summary>
    readonly List<(float Distance, StaticBatches.Batch Batch, List<FacedMesh> Meshes, List<FacedMesh> Depth, Texture2D LightMap, bool Reads)> drawOrder = new();

    readonly record struct ShapeKey(MeshKind Kind, Vector3 Size, Vector3 Offset, float Tiling);

    /// <param name="surfacePixels">Every surface pattern with its smaller levels (<see cref="SurfaceTextures.GenerateAllMipmapped"/>), made while the window opened.</param>
    public WorldRenderer(byte[][] surfacePixels)
    {
        shader = Variant(0, LightingShader.Budgets.Length, LightingShader.Budgets.Length - 1);
        grime = MakeTexture(GrimeTexture.Generate(), GrimeTexture.Size, mipmaps: false);
        textures = new Texture2D[SurfaceTextures.Names.Length];
        for (int i = 0; i < textures.Length; i++)
            textures[i] = MakeTexture(surfacePixels[i], SurfaceTextures.Size, mipmaps: true);
    }

    public string ShaderVersion => shader.Version;

    LightingShader Variant(int brightened, int kind, int budget) =>
        shaders[brightened, kind, budget] ??= new LightingShader(IsStatic(kind), LightingShader.Budgets[budget],
            IsStatic(kind) ? 0 : LightingShader.Budgets[kind - 1], brightened == 1, passValues: kind != ReadingKind);

    static bool IsStatic(int kind) => kind == 0 || kind == ReadingKind;

    /// <summary>
    /// The variant that adds up <paramref name="lights"/> lights per pixel (and, for a moving piece, <paramref name="vertexLights"/>
    /// per vertex), ready with this frame's uniforms.
    /// </summary>
    LightingShader ShaderFor(bool baked, int lights, int vertexLights = 0, bool reads = false)
    {
        int budget = LightingShader.BudgetFor(lights);
        int kind = baked ? (reads ? ReadingKind : 0) : 1 + LightingShader.BudgetFor(vertexLights);
        int brightened = Brightness == 1f ? 0 : 1;
        var variant = Variant(brightened, kind, budget);
        ref int stamp = ref shaderFrame[brightened, kind, budget];
        if (stamp != frame && frameEnv != null)
        {
            stamp = frame;
            variant.SetFrame(frameEye, frameEnv.AmbientColor, frameEnv.FogColor, frameEnv.FogDensity, Brightness, Veil);
        }
        return variant;
    }

    /// <summary>The player's brightness, a gamma on the lit colour (see <see cref="Gamma"/>).</summary>
    public float Brightness { get; set; } = 1f;
    /// <summary>A panel over the whole window that the world is drawn under, folded into its colours; set before <see cref="Prepare"/>.</summary>
    public ScreenVeil Veil { get; set; }
    public int StaticDrawCalls { get; private set; }
    /// <summary>Triangles of the static batches sent to the card this frame, the depth pass's included.</summary>
    public int StaticTriangles { get; private set; }
    public int DynamicDrawCalls { get; private set; }
    /// <summary>Lights shining on the view this frame.</summary>
    public int LightsUsed => lights.Count;

    /// <param name="rgba">The texels, with every smaller level below them when <paramref name="mipmaps"/> is set.</param>
    static Texture2D MakeTexture(byte[] rgba, int size, bool mipmaps)
    {
        fixed (byte* p = rgba)
        {
            int levels = mipmaps ? MipChain.LevelCount(size, size) : 1;
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            return tex;
        }
    }

    /// <summary>A new level: its batches are built from scratch.</summary>
    public void Reset()
    {
        foreach (var (_, entry) in uploaded) Unload(entry);
        uploaded.Clear();
        batches.Clear();
        fixedLights.Clear();
        still.Forget();
        prepared = null;
        ClearShapeCache();
    }

    void ClearShapeCache()
    {
        foreach (var mesh in shapeCache.Values) Raylib.UnloadMesh(mesh);
        shapeCache.Clear();
    }

    /// <summary>This frame's world as <see cref="Prepare"/> found it, for <see cref="Draw"/> to draw.</summary>
    readonly record struct Prepared(long Look, LevelEnvironment Env, SceneIndex Index, Vector3 Eye, Matrix4x4 View, Matrix4x4 Projection,
                                    int WindowWidth, int WindowHeight, int Width, int Height);

    Prepared? prepared;

    /// <summary>
    /// Brings the world up to this frame (batches, light maps, the lights in reach) and works out its look, drawing
    /// nothing yet, so the screen can tell whether anything in view changed before it draws; <see cref="Draw"/> draws it.
    /// </summary>
    /// <param name="renderScale">The world's size against the window's (at most 1); widgets are drawn apart at full size.</param>
    /// <returns>A digest of everything that decides the world's picture this frame.</returns>
    public long Prepare(Scene scene, SceneIndex index, CameraView camera, float aspect, float renderScale = 1f)
    {
        var env = scene.Environment;
        var eyeObj = camera.Object;
        var eye = eyeObj.Position;
        var view = ViewMath.View(eye, eyeObj.Rotation);
        var projection = ViewMath.Perspective(camera.fieldOfView, aspect, camera.near, camera.far);

        batches.Update(index);
        fixedLights.Observe(index.Lights);
        baker.Update(batches, fixedLights);
        // The lamps' brightness of this frame into the light maps, sent before the frame's first draw.
        fixedLights.BrightnessByIndex(fixedBrightness);
        composer.Compose(batches, fixedBrightness);
        SyncUploads();

        lights.Pick(index.Lights, eye, fixedLights);
        int windowWidth = Raylib.GetScreenWidth(), windowHeight = Raylib.GetScreenHeight();
        float s = float.IsFinite(renderScale) ? Math.Clamp(renderScale, 0.25f, 1f) : 1f;
        int width = Math.Max(1, (int)MathF.Round(windowWidth * s)), height = Math.Max(1, (int)MathF.Round(windowHeight * s));
        long look = Look(env, camera, aspect, index);
        prepared = new Prepared(look, env, index, eye, view, projection, windowWidth, windowHeight, width, height);
        return look;
    }

    /// <summary>Whether the prepared world is shown from its kept picture, so drawing it begins no texture mode of its own.</summary>
    public bool ShowsStill => prepared is { } p && still.Shows(p.Look, p.WindowWidth, p.WindowHeight);

    /// <summary>Draws the world as <see cref="Prepare"/> last found it.</summary>
    public void Draw()
    {
        if (prepared is not { } p) return;
        var (look, env, index, eye, view, projection) = (p.Look, p.Env, p.Index, p.Eye, p.View, p.Projection);
        int windowWidth = p.WindowWidth, windowHeight = p.WindowHeight, width = p.Width, height = p.Height;
        // A view that holds still is drawn once at full size and kept: the scale only spares the frames that move.
        if (still.Shows(look, windowWidth, windowHeight)) { still.Show(windowWidth, windowHeight); return; }
        var sky = Veil.Over(Sky(env.SkyColor, Brightness));
        if (still.Steady(look)) DrawInto(still, look, windowWidth, windowHeight, sky, env, eye, view, projection, index);
        else if (width != windowWidth || height != windowHeight) DrawInto(scaled, look, width, height, sky, env, eye, view, projection, index);
        else DrawWorld(env, eye, view, projection, index, windowHeight);
    }

    void DrawInto(StillFrame target, long look, int width, int height, Color sky, LevelEnvironment env, Vector3 eye,
                  Matrix4x4 view, Matrix4x4 projection, SceneIndex index)
    {
        target.Begin(width, height, sky);
        DrawWorld(env, eye, view, projection, index, height);
        target.End(look);
        target.Show(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>The sky under the player's brightness, as the window behind the world is cleared to.</summary>
    static Color Sky(Vector3 c, float brightness) => new(Shade(c.X, brightness), Shade(c.Y, brightness), Shade(c.Z, brightness), (byte)255);

    static byte Shade(float channel, float brightness) => (byte)(Gamma.Apply(Math.Clamp(channel, 0, 1), brightness) * 255);

    /// <summary>A digest of everything that decides the world's picture this frame: view, surroundings, lights and pieces.</summary>
    long Look(LevelEnvironment env, CameraView camera, float aspect, SceneIndex index)
    {
        var h = new HashCode();
        var eye = camera.Object;
        h.Add(eye.Position); h.Add(eye.Rotation);
        h.Add(camera.fieldOfView); h.Add(camera.near); h.Add(camera.far); h.Add(aspect);
        h.Add(env.AmbientColor); h.Add(env.FogColor); h.Add(env.FogDensity); h.Add(env.SkyColor); h.Add(Brightness); h.Add(Veil);
        lights.AddTo(ref h);
        fixedLights.AddTo(ref h);
        foreach (var batch in batches.All) { h.Add(batch.Generation); }
        h.Add(batches.BatchCount);
        var dynamic = index.DynamicMeshes;
        for (int i = 0; i < dynamic.Count; i++)
        {
            var s = dynamic[i];
            var o = s.Object;
            if (!o.ActiveInHierarchy || o.IsDestroyed) continue;
            h.Add(i); h.Add(o.Position); h.Add(o.Rotation); h.Add(o.LossyScale);
            h.Add(s.mesh); h.Add(s.size); h.Add(s.offset); h.Add(s.tiling); h.Add(s.color); h.Add(s.emissive); h.Add(s.texture);
        }
        return h.ToHashCode() ^ ((long)dynamic.Count << 32);
    }

    /// <param name="height">The height in pixels of the picture drawn, which decides how coarse a far batch may be.</param>
    void DrawWorld(LevelEnvironment env, Vector3 eye, Matrix4x4 view, Matrix4x4 projection, SceneIndex index, int height)
    {
        frame = frame == int.MaxValue ? 1 : frame + 1;
        frameEye = eye;
        frameEnv = env;

        // raylib's 3D mode sets up depth testing; our own matrices replace its camera.
        Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective });
        Rlgl.SetMatrixProjection(ViewMath.ForCard(projection));
        Rlgl.SetMatrixModelView(ViewMath.ForCard(view));

        var frustum = new Frustum(view * projection);
        StaticDrawCalls = 0;
        StaticTriangles = 0;
        float pixelAngle = FarDetail.PixelAngle(projection, height);
        // Near batches first, so the depth test spares the shading of what they hide.
        drawOrder.Clear();
        int litTriangles = 0;
        foreach (var (batch, entry) in uploaded)
        {
            if (batch.Min.X > batch.Max.X || !frustum.MayContain(batch.Min, batch.Max)) continue;
            var nearest = Vector3.Clamp(eye, batch.Min, batch.Max);
            float distance = Vector3.DistanceSquared(nearest, eye);
            float away = MathF.Sqrt(distance);
            int level = Math.Min(FarDetail.Pick(batch.Far, away, pixelAngle), entry.Levels.Length - 1);
            // The full detail's occluder lies inside it; a far copy's depths are met only by the copy itself.
            var depth = level == 0 && entry.Occluder.Count > 0 ? entry.Occluder : entry.Levels[level];
            bool reads = ReadsUniforms(entry.TriangleAreas[level], away, pixelAngle);
            drawOrder.Add((distance, batch, entry.Levels[level], depth, entry.LightMap, reads));
            foreach (var mesh in entry.Levels[level]) litTriangles += Runs(mesh, eye, out _) / 3;
        }
        drawOrder.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        pieces.Begin(view, projection);
        DrawDepth(eye);
        handoff.Now();
        handoff.BeginLit(litTriangles);
        foreach (var (_, batch, meshes, _, lightMap, reads) in drawOrder)
        {
            var perPixel = lights.ForUnbaked(batch.Min, batch.Max);
            var baked = ShaderFor(baked: true, perPixel.Length, reads: reads);
            baked.SetLights(perPixel);
            var pattern = textures[batch.Texture];
            foreach (var mesh in meshes)
            {
                int triangles = Runs(mesh, eye, out int runs) / 3;
                if (runs == 0) continue;
                pieces.DrawRuns(mesh.Mesh, baked.Shader, pattern, lightMap, runCounts.AsSpan(0, runs), runOffsets.AsSpan(0, runs));
                StaticDrawCalls += runs;
                StaticTriangles += triangles;
                handoff.Sent(triangles);
            }
        }
        pieces.End();

        DrawMovingPieces(frustum, view, projection, index);
        Raylib.EndMode3D();
    }

    /// <summary>The variant <see cref="MakeNextVariant"/> makes next, counted over [kind, budget], and the frames it was called in.</summary>
    int nextVariant, variantFrames;

    /// <summary>
    /// Makes one more of the plain-brightness variants, called once a frame from the second frame on whether the
    /// world is drawn or not, until all are made: the first frame that needs one (a lamp coming into reach of a
    /// piece, the flashlight switched on) then waits for no shader to compile, and the game allocates nothing for it
    /// in the middle of play. A variant takes a millisecond or two, and there are 48: a player who starts at the main
    /// menu has them all before a level begins, even though the menu's scenery is kept as a picture and not drawn.
    /// </summary>
    public void MakeNextVariant()
    {
        int kinds = shaders.GetLength(1), budgets = shaders.GetLength(2);
        if (variantFrames < 2) variantFrames++;
        if (variantFrames < 2 || nextVariant >= kinds * budgets) return;
        while (nextVariant < kinds * budgets && shaders[0, nextVariant / budgets, nextVariant % budgets] != null) nextVariant++;
        if (nextVariant < kinds * budgets) Variant(0, nextVariant / budgets, nextVariant % budgets);
    }

    /// <summary>
    /// The moving pieces in view, grouped by shader variant and pattern so that each is bound once for its group
    /// (<see cref="PieceDrawer"/>); a piece's own lights and colour are still set just before it is drawn.
    /// </summary>
    void DrawMovingPieces(in Frustum frustum, in Matrix4x4 view, in Matrix4x4 projection, SceneIndex index)
    {
        DynamicDrawCalls = 0;
        var dynamic = index.DynamicMeshes;
        if (pieceOrder.Length < dynamic.Count)
        {
            pieceOrder = new long[dynamic.Count * 2];
            pieceMeshes = new Mesh[dynamic.Count * 2];
            pieceBounds = new (Vector3, Vector3)[dynamic.Count * 2];
        }
        int count = 0;
        for (int i = 0; i < Math.Min(dynamic.Count, PieceOrder.MaxPieces); i++)
        {
            var s = dynamic[i];
            if (!InView(s, frustum, out var min, out var max)) continue;
            pieceMeshes[i] = ShapeMesh(s, s.Object.LossyScale);
            pieceBounds[i] = (min, max);
            var lit = lights.ForMoving(min, max, out var held);
            pieceOrder[count++] = PieceOrder.Key(MovingVariant(lit.Length, held.Length), SurfaceTextures.IndexOf(s.texture), i);
        }
        Array.Sort(pieceOrder, 0, count);
        pieces.Begin(view, projection);
        for (int k = 0; k < count; k++)
        {
            int i = PieceOrder.PieceOf(pieceOrder[k]);
            var s = dynamic[i];
            var o = s.Object;
            var (min, max) = pieceBounds[i];
            var lit = lights.ForMoving(min, max, out var held);
            var moving = ShaderFor(baked: false, lit.Length, held.Length);
            moving.SetLights(lit);
            moving.SetVertexLights(held);
            pieces.Draw(pieceMeshes[i], moving.Shader, textures[SurfaceTextures.IndexOf(s.texture)], grime, ToColor(s.color, s.emissive), ViewMath.Model(o.Position, o.Rotation));
            DynamicDrawCalls++;
        }
        pieces.End();
    }

    /// <summary>Whether a moving piece is shown and may be in view; its bounds, a cube about its centre, either way.</summary>
    static bool InView(MeshShape s, in Frustum frustum, out Vector3 min, out Vector3 max)
    {
        min = max = default;
        var o = s.Object;
        if (!o.ActiveInHierarchy || o.IsDestroyed) return false;
        var centre = o.TransformPoint(s.offset);
        var reach = new Vector3((s.size * Vector3.Abs(o.LossyScale)).Length() * 0.5f);
        min = centre - reach;
        max = centre + reach;
        return frustum.MayContain(min, max);
    }

    /// <summary>Which shader variant a moving piece with these lights is drawn with, as a number for <see cref="PieceOrder"/>.</summary>
    static int MovingVariant(int lights, int vertexLights) => LightingShader.BudgetFor(vertexLights) * LightingShader.Budgets.Length + LightingShader.BudgetFor(lights);

    /// <summary>
    /// How near a batch must come to the eye (metres) to have its depth laid down first. Measured on the school and
    /// the phone box under a software renderer: the near batches hide most of what lies behind them, while laying
    /// down every batch costs more in shapes drawn twice than it saves in pixels.
    /// </summary>
    const float DepthReach = 8f;

    /// <summary>
    /// Lays down the depth of the static batches near the eye before anything is lit, so the lit pass shades only
    /// what is in front: far batches are left out, their few pixels not worth drawing their shapes twice, and round
    /// pieces are laid down coarsely cut and drawn in (<see cref="OccluderBuilder"/>).
    /// </summary>
    void DrawDepth(Vector3 eye)
    {
        if (!depthShader.Works) return;
        float reach = DepthReach * DepthReach;
        Rlgl.ColorMask(false, false, false, false);
        foreach (var (distance, batch, _, depth, _, _) in drawOrder)
        {
            if (distance > reach) break;
            foreach (var mesh in depth)
            {
                int triangles = Runs(mesh, eye, out int runs) / 3;
                pieces.DrawRuns(mesh.Mesh, depthShader.Shader, textures[batch.Texture], grime, runCounts.AsSpan(0, runs), runOffsets.AsSpan(0, runs));
                StaticTriangles += triangles;
            }
        }
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>The runs of one static mesh's indices this eye may see, for the drawer; those the card would drop
    /// whole are left out (<see cref="FacingGroups"/>). Gives the indices in them.</summary>
    int Runs(FacedMesh mesh, Vector3 eye, out int runs)
    {
        if (!SkipsFacingAway)
        {
            runCounts[0] = mesh.Mesh.TriangleCount * 3;
            runOffsets[0] = 0;
            runs = runCounts[0] > 0 ? 1 : 0;
            return runCounts[0];
        }
        runs = mesh.Groups.Runs(eye, runCounts, runOffsets, out int indices);
        return indices;
    }

    /// <summary>The runs of indices of the mesh being drawn: a mesh has at most one group for each of 26 ways and its thin triangles.</summary>
    readonly int[] runCounts = new int[FacingGroups.MostGroups];
    readonly nint[] runOffsets = new nint[FacingGroups.MostGroups];

    /// <summary>Read once at start: <c>GLOAM_FACING=off</c> sends static meshes whole, to compare pictures and speed.</summary>
    static readonly bool SkipsFacingAway = ComparisonSwitch.On("GLOAM_FACING");

    static Color ToColor(Vector3 c, bool emissive)
    {
        uint packed = MeshData.Pack(c, emissive);
        return new Color((byte)packed, (byte)(packed >> 8), (byte)(packed >> 16), (byte)(packed >> 24));
    }

    void SyncUploads()
    {
        foreach (var batch in batches.All)
        {
            var map = batch.LightMap;
            bool known = uploaded.TryGetValue(batch, out var entry);
            if (known && entry.Generation == batch.Generation)
            {
                if (entry.LightVersion == map.Version) continue;
                // Only the light changed: the shapes stay on the card, the texels composed again go.
                SendAreas(entry.LightMap, map);
                uploaded[batch] = entry with { LightVersion = map.Version };
                continue;
            }
            if (known) Unload(entry);
            var levels = new List<FacedMesh>[1 + batch.Far.Count];
            var areas = new float[levels.Length];
            for (int k = 0; k < levels.Length; k++)
            {
                var built = k == 0 ? batch.Built : batch.Far[k - 1].Meshes;
                levels[k] = Upload(built);
                areas[k] = MeanTriangleArea(built);
            }
            uploaded[batch] = (batch.Generation, map.Version, levels, areas, Upload(batch.Occluder), LightMapTexture(map));
            map.ChangedAreas.Clear();
        }
    }

    /// <summary>
    /// Sends the areas of texels composed since the last time, each in one piece. A lamp lights a patch of a wide
    /// map, and whole rows were three to five times the texels composed (`dorran_explore` sent 570,000 a frame for
    /// 200,000 changed); where the driver cannot read a narrower area out of the map's rows, whole rows go.
    /// </summary>
    static void SendAreas(Texture2D texture, LightMap map)
    {
        if (texture.Width == map.Width && texture.Height == map.Height && map.ChangedAreas.Count > 0)
        {
            // Every area is read out of the map's rows, whole rows as well: the row length is set once for them all.
            bool areas = RowLength.Works && SendsAreas;
            if (areas) RowLength.Set(map.Width);
            foreach (var (left, top, width, rows) in map.ChangedAreas)
            {
                if (top < 0 || rows <= 0 || top + rows > map.Height || left < 0 || width <= 0 || left + width > map.Width) continue;
                int x = areas ? left : 0, w = areas ? width : map.Width;
                fixed (byte* p = map.Pixels)
                    Raylib.UpdateTextureRec(texture, new Rectangle(x, top, w, rows), p + ((long)top * map.Width + x) * 4);
            }
            if (areas) RowLength.Set(0);
        }
        map.ChangedAreas.Clear();
    }

    /// <summary>Read once at start: <c>GLOAM_LIGHT_AREAS=off</c> sends the light maps' changed texels in whole rows, to compare pictures and speed.</summary>
    static readonly bool SendsAreas = ComparisonSwitch.On("GLOAM_LIGHT_AREAS");

    /// <summary>The mean area of the triangles of a batch's meshes, in square metres.</summary>
    static float MeanTriangleArea(List<MeshData> built)
    {
        double area = 0;
        int triangles = 0;
        foreach (var data in built)
        {
            var p = data.Positions;
            var ix = data.Indices;
            for (int i = 0; i + 2 < ix.Count; i += 3)
                area += Vector3.Cross(p[ix[i + 1]] - p[ix[i]], p[ix[i + 2]] - p[ix[i]]).Length() * 0.5;
            triangles += data.TriangleCount;
        }
        return triangles == 0 ? 0 : (float)(area / triangles);
    }

    /// <summary>
    /// The fewest pixels a batch's triangles must cover on average for its pixels to take the draw's values handed
    /// on flat (<see cref="LightingShader.PassesValues"/>). Under llvmpipe the values handed on cost the game's thread
    /// some 25 ns a triangle to set up (on the road, 0.8 ms a frame for its 30,000), and the game's thread is what
    /// holds a level of many small faces back; a pixel reading the uniforms costs some 9 ns more, spread over all
    /// the drawing threads. Measured side by side on the road, the school, the tunnels, the cellar and the hotel:
    /// 100 gained up to 10% on the road and lost nowhere, against handing on every batch's values.
    /// </summary>
    const float FlatPixelsPerTriangle = 100f;

    /// <summary>
    /// Whether a batch's pixels read the uniforms themselves: when its triangles, seen face on from its nearest point,
    /// would cover fewer than <see cref="FlatPixelsPerTriangle"/> pixels each on average (far pines of many small faces).
    /// </summary>
    static bool ReadsUniforms(float meanTriangleArea, float distance, float pixelAngle)
    {
        if (!(pixelAngle > 0)) return false;
        float metresPerPixel = MathF.Max(distance, 0.5f) * pixelAngle;
        return meanTriangleArea < FlatPixelsPerTriangle * metresPerPixel * metresPerPixel;
    }

    /// <summary>The triangles of the mesh being uploaded, sorted by facing.</summary>
    readonly List<ushort> sortedIndices = new();

    List<FacedMesh> Upload(List<MeshData> built)
    {
        var meshes = new List<FacedMesh>(built.Count);
        foreach (var data in built)
        {
            if (data.IsEmpty) continue;
            var groups = FacingGroups.Sort(data, sortedIndices);
            meshes.Add(new FacedMesh(GpuMesh.Upload(data, sortedIndices), groups));
        }
        return meshes;
    }

    static void Unload((int, int, List<FacedMesh>[] Levels, float[], List<FacedMesh> Occluder, Texture2D LightMap) entry)
    {
        foreach (var meshes in entry.Levels)
            foreach (var mesh in meshes) Raylib.UnloadMesh(mesh.Mesh);
        foreach (var mesh in entry.Occluder) Raylib.UnloadMesh(mesh.Mesh);
        if (entry.LightMap.Id != 0) Raylib.UnloadTexture(entry.LightMap);
    }

    /// <summary>A batch's light map on the card: filtered between texels, never repeated, no smaller levels.</summary>
    static Texture2D LightMapTexture(LightMap map)
    {
        fixed (byte* p = map.Pixels)
        {
            var image = new Image { Data = p, Width = map.Width, Height = map.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    /// <summary>A moving piece's mesh in its object's frame, scale and offset built in, shared by all pieces alike.</summary>
    Mesh ShapeMesh(MeshShape s, Vector3 scale)
    {
        var key = new ShapeKey(s.mesh, s.size * scale, s.offset * scale, s.tiling);
        if (shapeCache.TryGetValue(key, out var mesh)) return mesh;
        if (shapeCache.Count >= MaxCachedShapes) ClearShapeCache();
        scratch.Clear();
        ShapeTessellator.Add(scratch, s.mesh, s.size, s.offset, s.tiling, MeshData.Pack(Vector3.One, false),
            new ShapeTessellator.Placement(Vector3.Zero, Quaternion.Identity, scale), MovingCell);
        mesh = GpuMesh.Upload(scratch);
        shapeCache[key] = mesh;
        return mesh;
    }

    public void Dispose()
    {
        Reset();
        foreach (var t in textures) Raylib.UnloadTexture(t);
        Raylib.UnloadTexture(grime);
        still.Dispose();
        scaled.Dispose();
        foreach (var variant in shaders) variant?.Dispose();
        depthShader.Dispose();
        composer.Dispose();
    }
}
