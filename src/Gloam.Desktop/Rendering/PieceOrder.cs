namespace Gloam.Desktop.Rendering;

/// <summary>
/// The order moving pieces are drawn in, packed into one number per piece so that a plain sort of the numbers
/// groups them by shader variant, then by pattern, and keeps the index's order within a group (the depth test
/// decides what shows, so the order changes no pixel).
/// </summary>
public static class PieceOrder
{
    const int PieceBits = 24, TextureBits = 16;
    /// <summary>Pieces beyond this many in the index are not drawn; no level comes near it.</summary>
    public const int MaxPieces = 1 << PieceBits;

    /// <param name="variant">The shader variant, 0 or more.</param>
    /// <param name="texture">The pattern's place among the surface textures, 0 or more.</param>
    /// <param name="piece">The piece's place in the index, below <see cref="MaxPieces"/>.</param>
    public static long Key(int variant, int texture, int piece) =>
        (long)variant << (PieceBits + TextureBits) | (long)(texture & ((1 << TextureBits) - 1)) << PieceBits | (uint)piece & (MaxPieces - 1);

    public static int PieceOf(long key) => (int)(key & (MaxPieces - 1));
}
