/*
 * Tries ContentPaths.IsInside on real files and symbolic links. Each case builds a content folder
 * with one file in it and another file beside it, adds a link if the case names one, and asks
 * whether the path ends up within content.
 */
using Gloam.Engine;

namespace Gloam.Tests.Engine;

public class ContentPathsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so no case meets another's links.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("gloam-paths-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [Theory]
    [InlineData("levels/real.json", null, true)]
    [InlineData("levels/link.json", "real.json", true)]                  // a relative link that stays inside
    [InlineData("levels/link.json", "../levels/real.json", true)]
    [InlineData("levels/link.json", "../../outside.json", false)]        // a relative link that leaves
    [InlineData("levels/dir/real.json", ".", true)]                      // a folder linked to its own parent: still inside
    [InlineData("levels/loop.json", "loop.json", false)]                 // a link to itself
    public void A_path_is_inside_by_where_it_really_leads(string file, string? linkTarget, bool inside)
    {
        if (OperatingSystem.IsWindows()) return; // links need rights there
        var content = Path.Combine(root, "content");
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        File.WriteAllText(Path.Combine(content, "levels", "real.json"), "{}");
        File.WriteAllText(Path.Combine(root, "outside.json"), "{}");
        var path = Path.Combine(content, file);
        if (linkTarget != null)
        {
            // A relative target is resolved from the link's own folder: the dot makes levels/dir
            // lead to levels, and ../../outside.json climbs from content/levels to the root.
            if (linkTarget == ".") Directory.CreateSymbolicLink(Path.GetDirectoryName(path)!, linkTarget);
            else File.CreateSymbolicLink(path, linkTarget);
        }
        Assert.Equal(inside, ContentPaths.IsInside(content, path));
    }
}
