namespace Quillmarch.Rooms.Server;

/// <summary>A budget that refills at a steady rate, up to a few seconds' worth.</summary>
internal struct Allowance(double perSecond)
{
    private double _spentUntil;

    public bool TrySpend(double amount, double now)
    {
        _spentUntil = Math.Max(_spentUntil, now) + amount / perSecond;
        return _spentUntil <= now + Limits.BurstSeconds;
    }
}
