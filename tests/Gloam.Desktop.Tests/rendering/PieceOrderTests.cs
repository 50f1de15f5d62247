/*
 * Checks that PieceOrder.Key packs variant, pattern and piece number into one sortable key, and
 * that PieceOf gets the piece back out.
 */
using Gloam.Desktop.Rendering;

namespace Gloam.Desktop.Tests.Rendering;

public class PieceOrderTests
{
    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(3, 8, 17)]
    [InlineData(35, 8, PieceOrder.MaxPieces - 1)] // the last variant and pattern, the last piece
    public void A_key_gives_back_its_piece(int variant, int texture, int piece) =>
        Assert.Equal(piece, PieceOrder.PieceOf(PieceOrder.Key(variant, texture, piece)));

    [Fact]
    public void Sorted_keys_group_by_shader_then_pattern_and_keep_the_index_order_within_a_group()
    {
        // (variant, pattern) of pieces 0..7, in the index's order.
        var pieces = new[] { (2, 1), (0, 5), (2, 0), (0, 5), (1, 1), (2, 1), (0, 0), (0, 5) };
        var keys = pieces.Select((p, i) => PieceOrder.Key(p.Item1, p.Item2, i)).ToArray();
        Array.Sort(keys);
        // Variant 0 leads with pattern 0 (piece 6), then pattern 5 (1, 3, 7). The piece number
        // breaks ties, so the unstable Array.Sort still has one possible result.
        Assert.Equal(new[] { 6, 1, 3, 7, 4, 2, 0, 5 }, keys.Select(PieceOrder.PieceOf));
    }
}
