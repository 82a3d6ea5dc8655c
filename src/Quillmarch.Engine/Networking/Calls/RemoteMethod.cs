/*
 * Describes one callable method and turns received bytes into a call on it. AllOf lists a type's
 * methods sorted by name, and the index in that list is what RemoteCalls sends. A type's own
 * methods come before inherited ones when duplicate names are dropped, so a marked redeclaration
 * replaces its base's entry and overloads share one. RemoteCalls asks Accepts first, then Invoke,
 * which compiles the invoker on first use unless Prepare has done so.
 */
using System.Linq.Expressions;
using System.Reflection;
using Quillmarch.Rooms.Protocol;

namespace Quillmarch.Engine.Networking;

/// <summary>A method marked <see cref="RemoteCallAttribute"/>.</summary>
internal sealed class RemoteMethod(MethodInfo method)
{
    /// <summary>
    /// Not null as long as the method carries the attribute, which AllOf checks before
    /// constructing.
    /// </summary>
    private readonly RemoteCallAttribute mark = method.GetCustomAttribute<RemoteCallAttribute>()!;
    private Action<NetworkComponent, PacketReader, NetworkService>? invoker;

    public MethodInfo Method => method;

    public string Name => method.Name;

    /// <summary>See <see cref="RemoteCallAttribute.Latest"/>.</summary>
    public bool IsLatest => mark.Latest;

    public bool IsWellFormed =>
        method.ReturnType == typeof(void)
        && method.GetParameters().All(parameter => WireType.CanSend(parameter.ParameterType));

    /// <summary>A type's remote methods, its bases' included, in an order that every client shares.</summary>
    /// <param name="inherited">Those of its base, if they are known: sharing them spares compiling them again.</param>
    public static RemoteMethod[] AllOf(Type type, RemoteMethod[]? inherited = null) =>
        [
            .. type.GetMethods(TypeCatalog.Declared)
                .Where(method => method.IsDefined(typeof(RemoteCallAttribute), inherit: false))
                .Select(method => new RemoteMethod(method))
                .Concat(type == typeof(NetworkComponent) ? [] : inherited ?? AllOf(type.BaseType!))
                .DistinctBy(method => method.Name)
                .OrderBy(method => method.Name, StringComparer.Ordinal),
        ];

    /// <summary>
    /// The flags describe the sender at the time of sending, so a later change of master does not
    /// alter the answer.
    /// </summary>
    public bool Accepts(in CallInfo call) =>
        mark.From switch
        {
            Sender.Authority => call.IsFromAuthority,
            Sender.Master => call.IsFromMaster,
            Sender.AuthorityOrMaster => call.IsFromAuthority || call.IsFromMaster,
            _ => true,
        };

    /// <summary>Reads and checks all the arguments, and only then runs the method.</summary>
    public void Invoke(NetworkComponent target, PacketReader arguments, NetworkService network) =>
        (invoker ??= Compile())(target, arguments, network);

    public void Prepare() => invoker ??= Compile();

    // Compiled, since reflection would box every argument of every shot.
    private Action<NetworkComponent, PacketReader, NetworkService> Compile()
    {
        // For Hit(int a, bool b) the result acts like: a = Read<int>, b = Read<bool>, ExpectEnd,
        // then ((DeclaringType)target).Hit(a, b).
        var target = Expression.Parameter(typeof(NetworkComponent));
        var reader = Expression.Parameter(typeof(PacketReader));
        var network = Expression.Parameter(typeof(NetworkService));
        var arguments = method
            .GetParameters()
            .Select(parameter => Expression.Variable(parameter.ParameterType))
            .ToList();
        // The method comes last, so a fault in reading stops the call before it has any effect.
        // The handler may also send calls that reopen the shared reader, which by then is finished
        // with. The call is virtual, so an unmarked override runs through its base's entry.
        Expression[] steps =
        [
            .. arguments.Select(argument =>
                Expression.Assign(
                    argument,
                    Expression.Call(typeof(WireType), nameof(WireType.Read), [argument.Type], reader, network)
                )
            ),
            Expression.Call(reader, nameof(PacketReader.ExpectEnd), null),
            Expression.Call(Expression.Convert(target, method.DeclaringType!), method, arguments),
        ];
        return Expression
            .Lambda<Action<NetworkComponent, PacketReader, NetworkService>>(
                Expression.Block(arguments, steps),
                target,
                reader,
                network
            )
            .Compile();
    }
}
