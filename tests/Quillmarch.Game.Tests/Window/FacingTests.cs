/*
 * Compares the triangles that Facing keeps with those found by a plain test of one plane at a
 * time. It uses 45 triangles with made-up planes on three bones and checks both the choice and the
 * order of the kept corners.
 */
using Quillmarch.Rendering;

namespace Quillmarch.Game.Tests.Window;

public sealed class FacingTests
{
    [Fact]
    public void KeepsEachTriangleWhoseFrontTheViewerOfItsBoneSeesInOrder()
    {
        // Runs of bones that start and end inside blocks of eight, with the viewer of one bone not a number (a hidden
        // part) and another infinitely far off.
        byte[] bones =
        [
            .. Enumerable
                .Range(0, 45)
                .Select(i =>
                    (byte)(
                        i < 5 ? 0
                        : i < 6 ? 2
                        : i < 21 ? 1
                        : i < 40 ? 2
                        : 0
                    )
                ),
        ];
        // The fixed seed gives the same planes in each run.
        var random = new Random(7);
        Vector4[] planes =
        [
            .. bones.Select(_ =>
            {
                var normal = Vector3.Normalize(
                    new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) - new Vector3(0.5f)
                );
                return new Vector4(normal, random.NextSingle() * 4 - 2);
            }),
        ];
        ushort[] triangles = [.. Enumerable.Range(0, 3 * bones.Length).Select(i => (ushort)(1000 + i))];
        // The last viewer has w = 0, so a plane's distance drops out and only its direction
        // counts.
        Vector4[] viewers = [new(0.5f, 1, -2, 1), new(float.NaN), Vector4.Normalize(new Vector4(1, 2, 3, 0))];

        var kept = new ushort[triangles.Length];
        int count = new Facing(planes, bones).Keep(triangles, viewers, kept);

        // A comparison with NaN is false, so bone 1 keeps nothing. The small negative limit keeps
        // planes seen almost edge on.
        int[] expected =
        [
            .. Enumerable.Range(0, bones.Length).Where(i => Vector4.Dot(planes[i], viewers[bones[i]]) > -1e-3f),
        ];
        // Bone 1 has 15 of the 45 triangles, which leaves at most 30.
        Assert.InRange(expected.Length, 10, 30);
        Assert.DoesNotContain(expected, i => bones[i] == 1);
        // Triangle 2, if kept, gives the corners 1006, 1007 and 1008.
        Assert.Equal(
            expected.SelectMany(i => new[] { 3 * i, 3 * i + 1, 3 * i + 2 }).Select(i => (ushort)(1000 + i)),
            kept[..count]
        );
    }
}
