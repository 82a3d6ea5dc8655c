/*
 * Fixes the conventions of the maths types: which way angles turn, how rotations combine and read
 * back, what degenerate input gives, and that random draws and hashes can be reproduced. Most
 * tests compare with known values; the round trip of angles uses CsCheck to try generated ones.
 */
using CsCheck;

namespace Quillmarch.Engine.Tests.Maths;

public sealed class MathsTests
{
    [Fact]
    public void PositiveYawTurnsRightAndPositivePitchLooksDown()
    {
        Assert.True(Vector3.Distance(Vector3.Right, Quaternion.Euler(0, 90, 0) * Vector3.Forward) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.Down, Quaternion.Euler(90, 0, 0) * Vector3.Forward) < 1e-5f);

        // The rightmost factor acts first, so Euler means roll, then pitch, then yaw.
        var inTurn = Quaternion.Euler(0, 50, 0) * Quaternion.Euler(20, 0, 0) * Quaternion.Euler(0, 0, 70);
        Assert.True(Quaternion.Angle(inTurn, Quaternion.Euler(20, 50, 70)) < 0.01f);
    }

    [Fact]
    public void AnglesReadBackWithinATurnAndRoundTrip()
    {
        // Exact quarter turns are mixed in because at a pitch of 90 yaw and roll turn about the
        // same axis, a case that random floats would hardly hit.
        var angle = Gen.OneOf(Gen.Float[-720, 720], Gen.Int[-2, 2].Select(quarters => quarters * 90f));
        Gen.Select(angle, angle, angle)
            .Sample(
                (pitch, yaw, roll) =>
                {
                    var rotation = Quaternion.Euler(pitch, yaw, roll);
                    var read = rotation.EulerAngles;
                    // Rotations are compared and not angles, as different angles can describe the
                    // same rotation.
                    return Vector3.GreaterThanOrEqualAll(read, Vector3.Zero)
                        && Vector3.LessThanAll(read, new Vector3(360))
                        && Quaternion.Angle(rotation, Quaternion.Euler(read)) < 0.5f;
                },
                iter: 2000
            );
    }

    [Theory]
    [InlineData(1, 2, 3)]
    [InlineData(0, 1, 0)]
    [InlineData(0, -1, 0)]
    [InlineData(0, 0, -1)]
    public void RotationsToADirectionPointAlongIt(float x, float y, float z)
    {
        // Straight up and straight down are the awkward cases: looking along the up axis leaves
        // the roll open, and a half turn from up to down has no single axis.
        var direction = new Vector3(x, y, z);
        Assert.True(Vector3.Angle(direction, Quaternion.LookRotation(direction) * Vector3.Forward) < 0.01f);
        Assert.True(Vector3.Angle(direction, Quaternion.FromTo(Vector3.Up, direction) * Vector3.Up) < 0.01f);
    }

    [Fact]
    public void DegenerateInputGivesHarmlessResults()
    {
        Assert.Equal(Vector3.Zero, new Vector3(1e-6f).Normalized);
        Assert.Equal(0, Vector3.Angle(Vector3.Up, Vector3.Zero));
        Assert.Equal(Quaternion.Identity, Quaternion.LookRotation(Vector3.Zero));
        // The factor 7 is held to 1, so Lerp doesn't overshoot.
        Assert.Equal(Vector3.One, Mix.Lerp(Vector3.Zero, Vector3.One, 7));
        Assert.Equal(0, new Curve().Evaluate(1));
    }

    /// <summary>
    /// At 0.5 of 2 seconds t is 0.25, and 3t² - 2t³ = 0.15625, which over a rise of 10 gives
    /// 1.5625.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0.5f, 1.5625f)]
    [InlineData(1, 5)]
    [InlineData(9, 10)]
    public void ACurveIsCubicAndHeldAtItsEnds(float time, float value) =>
        Assert.Equal(value, Curve.EaseInOut(0, 0, 2, 10).Evaluate(time), 4);

    [Fact]
    public void RandomDrawsAndHashesAreTheSameInEveryProcess()
    {
        // The published first output of SplitMix64 for seed 0, and the published FNV-1a hash of "a".
        Assert.Equal((int)(0xE220A8397B1DCDAF % 1000), new RandomSource(0).Range(0, 1000));
        // The hash that .NET gives strings by default changes from process to process, so it
        // couldn't serve here.
        Assert.Equal(0xE40C292C, (uint)StableHash.Of("a"));

        var random = new RandomSource(5);
        // The upper bound is exclusive: 2 and 3 both turn up, 4 doesn't.
        Assert.Equal([2, 3], Enumerable.Range(0, 200).Select(_ => random.Range(2, 4)).Distinct().Order());
    }
}
