namespace Gloam.Desktop.Rendering;

/// <summary>
/// The length of a row of the texels the driver reads for a texture (OpenGL's <c>GL_UNPACK_ROW_LENGTH</c>), so an
/// area narrower than its image is sent straight out of the image's rows: 0 for rows as long as the area.
/// </summary>
public static unsafe class RowLength
{
    const int UnpackRowLength = 0x0CF2;

    static readonly delegate* unmanaged<int, int, void> pixelStore = (delegate* unmanaged<int, int, void>)GlEntry.Find("glPixelStorei");

    /// <summary>Whether the driver's call was found; without it texels are sent in whole rows.</summary>
    public static bool Works => pixelStore != null;

    public static void Set(int texels)
    {
        if (pixelStore != null) pixelStore(UnpackRowLength, Math.Max(0, texels));
    }
}
