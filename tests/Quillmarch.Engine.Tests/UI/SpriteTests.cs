/*
 * Draws small shape layers into a stencil and checks the distance field made from it, then checks
 * that a malformed path is reported with its place in the content text.
 */
namespace Quillmarch.Engine.Tests;

public sealed class SpriteTests
{
    [Theory]
    [InlineData("fill: O12 12 8", 12.5f, 6.5f, 2.5f)]
    [InlineData("fill: O12 12 8, cut: O12 12 4", 12.5f, 10.5f, -2.4f)]
    [InlineData("fill: M4 4h16v16h-16z R2 8 8 8 0", 6.5f, 12.5f, 4.2f)]
    [InlineData("stroke: M4 12 A8 8 0 0 1 20 12, width: 4", 12.5f, 4.5f, 1.5f)]
    [InlineData("stroke: M4 12 A8 8 0 0 0 20 12, width: 4", 12.5f, 16.5f, -1.5f)]
    public void AFieldHoldsTheDistanceToTheEdge(string layer, float x, float y, float inside)
    {
        using var test = TestEngine.Create($"Shape: {{ asset: Sprite, layers: {{ {layer} }} }}");
        var stencil = new Stencil(24 * 8, 24 * 8);
        test.Engine.Content.Asset<Sprite>("Shape").Layers[0].Draw(stencil, 8, Vector2.Zero);

        var field = stencil.ToDistanceField(shrink: 8, spread: 6);
        // A byte of 128 is the edge and 127.5 steps span 6 units. For the first circle, pixel (12,
        // 6) has its centre 5.5 from (12, 12), so 8 - 5.5 leaves 2.5 inside, a byte near 181.
        Assert.Equal(inside, (field[(int)y * 24 + (int)x] - 128) / 127.5f * 6, tolerance: 0.2f);
    }

    [Theory]
    [InlineData("L4 4")]
    [InlineData("M4 4 L5")]
    [InlineData("M4 4 Z 5")]
    public void ABadPathIsReportedWithItsLine(string path)
    {
        // The path stands on the third line of the text, hence the 3 expected below.
        using var test = TestEngine.Create($"Shape:\n  asset: Sprite\n  layers: {{ fill: {path} }}");
        Assert.Contains(
            "test.yaml:3",
            Assert.Throws<ContentException>(() => test.Engine.Content.Asset<Sprite>("Shape")).Message
        );
    }
}
