/*
 * Loads a real level with an in-memory store and follows its generated meshes from the scene
 * through SceneIndex into StaticBatches.
 */
using Gloam.Desktop.Rendering;
using Gloam.Desktop.Tests.Support;
using Gloam.Engine;

namespace Gloam.Desktop.Tests.Rendering;

/// <summary>The walls, floors and ceilings a floor plan generates are batched like hand-placed static pieces.</summary>
public class PlanBatchesTests
{
    [Fact]
    public void The_house_plans_walls_floors_and_ceilings_go_into_the_static_batches()
    {
        var engine = new GameEngine(new EngineOptions { ContentRoot = Path.Combine(GameProcess.RepoRoot(), "content"), InMemoryStore = true });
        engine.LoadLevelNow("c1_house");
        var generated = engine.Scene.Find("Ground")!.GetComponentsInChildren<MeshShape>();
        Assert.True(generated.Count > 30, "the plan made the house's walls, floors and ceilings");

        var index = new SceneIndex();
        index.Reset(engine.Scene);
        Assert.All(generated, m => Assert.Contains(m, index.StaticMeshes));
        var batches = new StaticBatches();
        batches.Update(index);
        // A box has six faces of at least two triangles, hence 12. Other kinds count as zero and
        // the level may hold more static pieces, so this is a lower bound.
        int pieces = generated.Sum(m => m.mesh == MeshKind.Box ? 12 : 0);
        Assert.True(batches.All.Sum(b => b.Built.Sum(x => x.TriangleCount)) >= pieces);
    }
}
