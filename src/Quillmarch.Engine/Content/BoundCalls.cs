namespace Quillmarch.Engine.Content;

/// <summary>An ordered list of calls that content binds, such as a button's click. Code may add its own.</summary>
public class BoundCalls : ICustomContent
{
    private BoundCall[] bound = [];
    private Action? added;

    public virtual int Count => bound.Length + (added?.GetInvocationList().Length ?? 0);

    private protected virtual Type? PassedType => null;

    private protected bool HasBound => bound.Length > 0;

    /// <summary>Adds a call after the bound ones. Clones do not inherit it.</summary>
    public void Add(Action call) => added += call;

    public void Remove(Action call) => added -= call;

    public virtual void Clear() => (bound, added) = ([], null);

    public void Invoke() => InvokeWith(null);

    bool ICustomContent.TryRead(ContentValue value)
    {
        bound = [];
        Append(value);
        return true;
    }

    internal BoundCalls Append(ContentValue value)
    {
        bound = [.. bound, .. value.Items.Select(item => BoundCall.Read(item, PassedType))];
        return this;
    }

    internal BoundCalls Copy(Cloner cloner)
    {
        var copy = (BoundCalls)Activator.CreateInstance(GetType())!;
        // Most copied lists bind nothing, and need neither an array nor a converter of their own.
        if (bound.Length == 0)
            return copy;
        copy.bound = Array.ConvertAll(
            bound,
            call =>
                call with
                {
                    Target = cloner.CopyValue(call.Target),
                    Arguments = (object?[]?)cloner.CopyValue(call.Arguments),
                }
        );
        return copy;
    }

    private protected void InvokeWith(object? passed)
    {
        foreach (var call in bound)
            call.Invoke(passed);
        added?.Invoke();
    }
}

/// <summary>Bound calls that are handed a value, unless content gave them a constant or they take nothing.</summary>
public sealed class BoundCalls<T> : BoundCalls
{
    private Action<T>? added;

    public override int Count => base.Count + (added?.GetInvocationList().Length ?? 0);

    private protected override Type PassedType => typeof(T);

    public void Add(Action<T> call) => added += call;

    public void Remove(Action<T> call) => added -= call;

    public override void Clear()
    {
        base.Clear();
        added = null;
    }

    public void Invoke(T value)
    {
        // Only a bound call takes the value as an object: a value type is boxed for it alone.
        InvokeWith(HasBound ? value : null);
        added?.Invoke(value);
    }
}
