namespace Quillmarch.Game.Net;

/// <summary>
/// Packs numbers into 16 bits each, to a thirtieth of a unit or degree. Values are cut toward zero, and wrap beyond
/// ±1092.2, which is why every map lies within that range.
/// </summary>
public static class NetPackHelper
{
    /// <summary>The largest value that is sure to travel without wrapping.</summary>
    public const float Limit = 1092;

    public const float vector3ToShortMultiplier = 30;
    public const float quaternionToByteMultiplier = 30;

    public static short Pack(float value) => Pack(value, vector3ToShortMultiplier);

    public static float Unpack(short packed) => packed / vector3ToShortMultiplier;

    public static (short X, short Y, short Z) Pack(Vector3 vector) => (Pack(vector.X), Pack(vector.Y), Pack(vector.Z));

    public static Vector3 UnpackVector3(short x, short y, short z) => new(Unpack(x), Unpack(y), Unpack(z));

    /// <summary>A rotation travels as its Euler angles, each from 0 to 360.</summary>
    public static (short X, short Y, short Z) Pack(Quaternion rotation)
    {
        var angles = rotation.EulerAngles;
        return (
            Pack(angles.X, quaternionToByteMultiplier),
            Pack(angles.Y, quaternionToByteMultiplier),
            Pack(angles.Z, quaternionToByteMultiplier)
        );
    }

    public static Quaternion UnpackQuaternion(short x, short y, short z) =>
        Quaternion.Euler(new Vector3(x, y, z) / quaternionToByteMultiplier);

    public static void SendFloat(NetworkStream stream, float value) => stream.Write(Pack(value));

    public static float RecieveFloat(NetworkStream stream) => Unpack(stream.Read<short>());

    public static void SendVector3(NetworkStream stream, Vector3 vector) => Write(stream, Pack(vector));

    public static Vector3 RecieveVector3(NetworkStream? stream) =>
        stream is null
            ? Vector3.Forward
            : UnpackVector3(stream.Read<short>(), stream.Read<short>(), stream.Read<short>());

    public static void SendQuaternion(NetworkStream stream, Quaternion rotation) => Write(stream, Pack(rotation));

    public static Quaternion RecieveQuaternion(NetworkStream stream) =>
        UnpackQuaternion(stream.Read<short>(), stream.Read<short>(), stream.Read<short>());

    private static short Pack(float value, float multiplier) =>
        value * multiplier is var scaled && float.IsFinite(scaled) ? (short)int.CreateSaturating(scaled) : (short)0;

    private static void Write(NetworkStream stream, (short X, short Y, short Z) packed)
    {
        stream.Write(packed.X);
        stream.Write(packed.Y);
        stream.Write(packed.Z);
    }
}
