using System.Runtime.InteropServices;

namespace Gloam.Desktop.Rendering;

/// <summary>
/// OpenGL calls raylib does not pass on, found in the driver's own library: a core call is the same function
/// whoever made the context, so it is looked up by name once.
/// </summary>
public static class GlEntry
{
    static readonly string[] Libraries = ["libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"];

    /// <summary>The address of a core OpenGL call, or zero where no library has it.</summary>
    public static nint Find(string name)
    {
        foreach (var library in Libraries)
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var export))
                return export;
        return 0;
    }
}
