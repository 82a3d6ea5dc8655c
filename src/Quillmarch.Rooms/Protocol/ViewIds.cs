namespace Quillmarch.Rooms.Protocol;

/// <summary>
/// A view's id joins its creator's actor number to a serial number, so a client can pick one without asking the server.
/// Views placed in a scene have the creator 0.
/// </summary>
public static class ViewIds
{
    public const int MaxCreator = short.MaxValue;
    public const int MaxSerial = ushort.MaxValue;

    public static int Of(int creator, int serial) => creator << 16 | serial;

    public static int CreatorOf(int view) => view >> 16;

    public static int SerialOf(int view) => view & MaxSerial;

    public static bool IsPlaced(int view) => CreatorOf(view) == 0;
}
