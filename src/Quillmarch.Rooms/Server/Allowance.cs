namespace Quillmarch.Rooms.Server;

/// <summary>A budget that refills at a steady rate, up to a few seconds' worth.</summary>
internal struct Allowance(double perSecond)
{
    private double spentUntil;

    public bool TrySpend(double amount, double now)
    {
        spentUntil = Math.Max(spentUntil, now) + amount / perSecond;
        return spentUntil <= now + Limits.BurstSeconds;
    }

    /// <summary>Whether it has refilled whole, so that forgetting it changes nothing.</summary>
    public readonly bool IsIdle(double now) => spentUntil <= now;
}
