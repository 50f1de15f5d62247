/*
 * Loads a level into the engine with an in-memory store, advances it ten ticks, then draws its box
 * and other mesh shapes as a frozen picture and prints the frame rate. Main reads the scene and
 * camera once, after the ticks; the engine is not stepped again, so the loop times drawing alone.
 * Merge turns the scene into a few large meshes and runs after the window opens, since uploading
 * needs its graphics context.
 */
using System.Diagnostics;
using System.Numerics;
using Gloam.Desktop.Rendering;
using Gloam.Engine;
using Gloam.Services;
using Raylib_cs;

namespace Gloam.Bench.Baseline;

/// <summary>
/// What raylib alone makes of a level: every piece of it merged into meshes and drawn with raylib's own shader
/// from the level's camera, nothing else. The benchmark holds the game's frame rate against this one's.
/// Usage: raylib-baseline LEVEL FRAMES; prints "N frames per second".
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // The first ten frames go untimed, so a minimum of 20 leaves at least ten to measure.
        if (args.Length < 2 || !int.TryParse(args[1], out int frames) || frames < 20)
        {
            Console.Error.WriteLine("usage: raylib-baseline LEVEL FRAMES (at least 20)");
            return 2;
        }
        var engine = GameServices.Register(new GameEngine(new EngineOptions { InMemoryStore = true }));
        engine.LoadLevelNow(args[0]);
        for (int i = 0; i < 10; i++) engine.Tick(1f / 60f); // the player's eye settles where the game shows it

        Raylib.SetConfigFlags(0);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "baseline");
        Raylib.SetTargetFPS(0);
        var meshes = Merge(engine.Scene);
        var material = Raylib.LoadMaterialDefault();
        var cam = engine.Scene.MainCamera;
        var eye = cam?.Object.Position ?? Vector3.Zero;
        var view = ViewMath.View(eye, cam?.Object.Rotation ?? Quaternion.Identity);
        var projection = ViewMath.Perspective(cam?.fieldOfView ?? 60, 1280f / 720f, cam?.near ?? 0.05f, cam?.far ?? 200f);
        // Merge already bakes position, rotation and scale into the vertices, so the meshes need
        // no model transform.
        var identity = ViewMath.ForCard(Matrix4x4.Identity);
        var clock = new Stopwatch();
        for (int f = 0; f < frames; f++)
        {
            // Starts before frame 10 is drawn: 100 frames give 90 timed ones, hence the
            // subtraction below.
            if (f == 10) clock.Start();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.Black);
            Raylib.BeginMode3D(new Camera3D { Position = Vector3.Zero, Target = Vector3.UnitZ, Up = Vector3.UnitY, FovY = 60, Projection = CameraProjection.Perspective });
            // BeginMode3D loads matrices from its placeholder camera, so the level's own must
            // replace them after it and before the draws.
            Rlgl.SetMatrixProjection(ViewMath.ForCard(projection));
            Rlgl.SetMatrixModelView(ViewMath.ForCard(view));
            foreach (var m in meshes) Raylib.DrawMesh(m, material, identity);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
        }
        double seconds = clock.Elapsed.TotalSeconds;
        // WindowRuns.FramesPerSecond searches the output for this wording; change both together.
        Console.WriteLine($"{(frames - 10) / seconds:0.0} frames per second");
        Raylib.CloseWindow();
        return 0;
    }

    static List<Mesh> Merge(Scene scene)
    {
        var meshes = new List<Mesh>();
        var data = new MeshData();
        foreach (var o in scene.AllObjects())
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
            {
                if (c is not MeshShape s) continue;
                int need = ShapeTessellator.VertexCount(s.mesh, s.size, o.LossyScale, ShapeTessellator.Uncut);
                // A shape is never split: if it lacks room, the current batch is uploaded and a
                // fresh one takes it whole.
                if (!data.HasRoomFor(need)) { meshes.Add(GpuMesh.Upload(data)); data = new MeshData(); }
                ShapeTessellator.Add(data, s.mesh, s.size, s.offset, s.tiling, MeshData.Pack(s.color, false),
                    new ShapeTessellator.Placement(o.Position, o.Rotation, o.LossyScale));
            }
        }
        // Uploads the last, partly filled batch; a scene without shapes yields no meshes.
        if (!data.IsEmpty) meshes.Add(GpuMesh.Upload(data));
        return meshes;
    }
}
