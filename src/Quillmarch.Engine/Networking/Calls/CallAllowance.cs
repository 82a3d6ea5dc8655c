namespace Quillmarch.Engine.Networking;

/// <summary>
/// How many calls of one method one sender may make to one component a second. The master speaks for every bot, and
/// nine of them firing their fastest guns at one character stay well below it; a flood beyond it is dropped before it
/// can spawn, reply or log anything.
/// </summary>
internal sealed class CallAllowance
{
    public const int CallsPerSecond = 240;

    /// <summary>Unused allowance is saved for this long, since a stalled link delivers in a burst.</summary>
    private const double BurstSeconds = 2;

    /// <summary>Beyond this many, those of destroyed objects are let go.</summary>
    private const int MostBudgets = 4096;

    private readonly Dictionary<Key, Budget> budgets = [];

    /// <param name="sentTime">
    /// The sender's clock, which the server holds near its own: kept calls replayed to a joiner then count at the pace
    /// they were first sent at.
    /// </param>
    public bool TrySpend(int sender, NetworkComponent component, RemoteMethod method, double sentTime)
    {
        if (budgets.Count > MostBudgets)
        {
            foreach (var gone in budgets.Keys.Where(static each => each.Component.IsDestroyed).ToList())
                budgets.Remove(gone);
        }

        var key = new Key(sender, component, method);
        var budget = budgets.TryGetValue(key, out var known)
            ? known
            : new Budget(CallsPerSecond * BurstSeconds, sentTime);
        double left = Math.Min(
            CallsPerSecond * BurstSeconds,
            budget.Left + Math.Max(0, sentTime - budget.At) * CallsPerSecond
        );
        bool isAllowed = left >= 1;
        budgets[key] = new Budget(isAllowed ? left - 1 : left, Math.Max(budget.At, sentTime));
        return isAllowed;
    }

    public void Clear() => budgets.Clear();

    private readonly record struct Key(int Sender, NetworkComponent Component, RemoteMethod Method);

    private readonly record struct Budget(double Left, double At);
}
