/*
 * Events with up to five arguments, which add only the raising to the listener list kept by
 * SignalBase. Dispatch takes one argument value, so several travel as a tuple that the lambda
 * unpacks for each handler. The lambdas are static and capture nothing, so a raise creates no
 * closure. An exception from a handler that has no owning component leaves Raise and keeps later
 * listeners from hearing it.
 */
namespace Quillmarch.Engine.Scenes;

/// <inheritdoc />
public sealed class Signal : SignalBase<Action>
{
    /// <summary>
    /// The 0 only fills the argument slot of Dispatch; the lambda ignores it.
    /// </summary>
    public void Raise() => Dispatch(0, static (handler, _) => handler());
}

/// <inheritdoc />
public sealed class Signal<T> : SignalBase<Action<T>>
{
    public void Raise(T value) => Dispatch(value, static (handler, value) => handler(value));
}

/// <inheritdoc />
public sealed class Signal<T1, T2> : SignalBase<Action<T1, T2>>
{
    public void Raise(T1 first, T2 second) =>
        Dispatch((first, second), static (handler, a) => handler(a.first, a.second));
}

/// <inheritdoc />
public sealed class Signal<T1, T2, T3> : SignalBase<Action<T1, T2, T3>>
{
    public void Raise(T1 first, T2 second, T3 third) =>
        Dispatch((first, second, third), static (handler, a) => handler(a.first, a.second, a.third));
}

/// <inheritdoc />
public sealed class Signal<T1, T2, T3, T4> : SignalBase<Action<T1, T2, T3, T4>>
{
    public void Raise(T1 first, T2 second, T3 third, T4 fourth) =>
        Dispatch((first, second, third, fourth), static (handler, a) => handler(a.first, a.second, a.third, a.fourth));
}

/// <inheritdoc />
public sealed class Signal<T1, T2, T3, T4, T5> : SignalBase<Action<T1, T2, T3, T4, T5>>
{
    public void Raise(T1 first, T2 second, T3 third, T4 fourth, T5 fifth) =>
        Dispatch(
            (first, second, third, fourth, fifth),
            static (handler, a) => handler(a.first, a.second, a.third, a.fourth, a.fifth)
        );
}
