using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Quillmarch.Rooms.Transport;

/// <summary>
/// Has the system hand each datagram on a port shared by several sockets to the socket that the datagram's last byte
/// names, by their order of binding, with a small filter program on the port's group (Linux; no privilege needed). A
/// byte that names no socket of the group, and an empty datagram, leave the choice to the system's hash of the
/// sender's address, as without the program.
/// </summary>
internal static unsafe partial class PortSteering
{
    private const int SocketLevel = 1;
    private const int AttachReusePortFilter = 51;

    // The filter's instructions: load the length, test, subtract, move to the index, load a byte, return.
    private const ushort LoadLength = 0x80;
    private const ushort JumpIfEqual = 0x15;
    private const ushort Subtract = 0x14;
    private const ushort ToIndex = 0x07;
    private const ushort LoadByteAtIndex = 0x50;
    private const ushort ReturnLoaded = 0x16;
    private const ushort ReturnConstant = 0x06;

    /// <summary>Attaches the program to the group of a bound socket; false where the system cannot.</summary>
    public static bool TryAttach(Socket socket)
    {
        if (!OperatingSystem.IsLinux())
            return false;
        Instruction* program = stackalloc Instruction[7];
        program[0] = new(LoadLength, 0, 0, 0);
        program[1] = new(JumpIfEqual, 4, 0, 0); // an empty datagram: to the last instruction
        program[2] = new(Subtract, 0, 0, 1);
        program[3] = new(ToIndex, 0, 0, 0);
        program[4] = new(LoadByteAtIndex, 0, 0, 0);
        program[5] = new(ReturnLoaded, 0, 0, 0);
        program[6] = new(ReturnConstant, 0, 0, RouteLayer.Unknown);
        var filter = new Program { Length = 7, Instructions = program };
        try
        {
            return setsockopt((int)socket.Handle, SocketLevel, AttachReusePortFilter, &filter, sizeof(Program)) == 0;
        }
        catch (Exception fault) when (fault is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", SetLastError = true)]
    private static partial int setsockopt(int socket, int level, int name, void* value, int length);

    [StructLayout(LayoutKind.Sequential)]
    private readonly struct Instruction(ushort code, byte ifTrue, byte ifFalse, uint value)
    {
        public readonly ushort Code = code;
        public readonly byte IfTrue = ifTrue;
        public readonly byte IfFalse = ifFalse;
        public readonly uint Value = value;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Program
    {
        public ushort Length;
        public Instruction* Instructions;
    }
}
