/*
 * Pins down how floats and rotations are squeezed into shorts for sending, including values that
 * do not fit.
 */
namespace Quillmarch.Game.Tests.Net;

public sealed class NetPackHelperTests
{
    /// <summary>
    /// The finite rows fit a scale of 30: 0.034 gives 1.02, cut to 1, and 1100 gives 33000, which
    /// wraps to 33000 - 65536 = -32536.
    /// </summary>
    [Theory]
    [InlineData(0.0166f, 0)]
    [InlineData(0.034f, 1)]
    [InlineData(-0.05f, -1)]
    [InlineData(1100, -32536)]
    [InlineData(1e20f, -1)]
    [InlineData(float.PositiveInfinity, 0)]
    [InlineData(float.NaN, 0)]
    public void NumbersAreCutTowardZeroAndWrap(float value, short packed) =>
        Assert.Equal(packed, NetPackHelper.Pack(value));

    [Fact]
    public void ARotationTravelsAsPositiveAnglesAndComesBack()
    {
        var rotation = Quaternion.Euler(-20, -90, 5);
        var (x, y, z) = NetPackHelper.Pack(rotation);
        // The angle -90 is sent as 270, and 270 * 30 = 8100; truncation may take one off.
        Assert.InRange(y, 8099, 8100);
        // A quaternion and its negation are the same rotation, hence the absolute value.
        Assert.Equal(1, Math.Abs(Quaternion.Dot(rotation, NetPackHelper.UnpackQuaternion(x, y, z))), 1e-5);
    }
}
