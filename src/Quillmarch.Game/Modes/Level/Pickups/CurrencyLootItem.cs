namespace Quillmarch.Game.Modes;

/// <summary>Pickups of one currency that something may drop when it dies.</summary>
public sealed class CurrencyLootItem
{
    public int minCount = 1;
    public int maxCount = 3;
    public FloatReference chance = new(1);
    public Currency? currency;
}
