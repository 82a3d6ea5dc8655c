namespace Quillmarch.Engine.Scenes;

/// <summary>A signal of any shape.</summary>
public interface ISignal
{
    int ListenerCount { get; }

    internal void Remove(Delegate handler, Component owner);
}

/// <summary>
/// An event. Components listen through <see cref="Component.WhileEnabled"/> or <see cref="Component.WhileAlive"/>, which
/// let go by themselves and keep one listener's failure from reaching the others. Listeners hear it in the order they
/// subscribed; one added during a raise hears the next, and one removed during a raise is not called.
/// </summary>
public abstract class SignalBase<THandler> : ISignal
    where THandler : Delegate
{
    // Made at the first listener: most of the signals that objects carry are never listened to.
    private List<(THandler? Handler, Component? Owner)>? listeners;
    private int raisesUnderWay;

    public int ListenerCount { get; private set; }

    /// <summary>Adds a handler, unless it is listening already.</summary>
    public void Add(THandler handler) => Add(handler, null);

    public void Remove(THandler handler) => RemoveAt(IndexOf(handler, null));

    void ISignal.Remove(Delegate handler, Component owner) => RemoveAt(IndexOf(handler, owner));

    internal bool Add(THandler handler, Component? owner)
    {
        if (IndexOf(handler, owner) >= 0)
            return false;

        (listeners ??= []).Add((handler, owner));
        ListenerCount++;
        return true;
    }

    private protected void Dispatch<TArguments>(TArguments arguments, Action<THandler, TArguments> call)
    {
        if (listeners is null)
            return;

        raisesUnderWay++;
        try
        {
            for (int i = 0, count = listeners.Count; i < count; i++)
            {
                var (handler, owner) = listeners[i];
                try
                {
                    if (handler is not null)
                        call(handler, arguments);
                }
                catch (Exception exception) when (owner is not null)
                {
                    owner.LogFailure(handler!.Method.Name, exception);
                }
            }
        }
        finally
        {
            if (--raisesUnderWay == 0 && listeners.Count > ListenerCount)
                listeners.RemoveAll(static listener => listener.Handler is null);
        }
    }

    private int IndexOf(Delegate handler, Component? owner)
    {
        if (listeners is null)
            return -1;

        for (int i = listeners.Count - 1; i >= 0; i--)
        {
            if ((owner is null || listeners[i].Owner == owner) && handler.Equals(listeners[i].Handler))
                return i;
        }
        return -1;
    }

    private void RemoveAt(int index)
    {
        if (index < 0)
            return;

        ListenerCount--;
        if (raisesUnderWay > 0)
            listeners![index] = default;
        else
            listeners!.RemoveAt(index);
    }
}
