namespace Quillmarch.Game.Weapons;

/// <summary>A factor on the damage dealt to targets that are under a status effect.</summary>
public class DamageMultiplierByBuff
{
    public NetBuff? buff;
    public float damageMultiplier = 1;

    /// <summary>The product of the entries that apply. Only the target's authority knows its effects.</summary>
    public static float For(IReadOnlyList<DamageMultiplierByBuff> entries, NetBuffable? target)
    {
        float product = 1;
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].buff is { } buff && target.OrNull()?.GetBuff(buff.ID) is not null)
                product *= entries[i].damageMultiplier;
        }

        return product;
    }
}

/// <summary>A factor on the damage dealt to targets that carry a tag.</summary>
public class DamageMultiplierByTag
{
    public ScriptableTag? tag;
    public float damageMultiplier = 1;

    /// <summary>The product of the entries that apply.</summary>
    public static float For(IReadOnlyList<DamageMultiplierByTag> entries, NetBehaviour target)
    {
        float product = 1;
        for (int i = 0; i < entries.Count; i++)
        {
            if (target.HasTag(entries[i].tag))
                product *= entries[i].damageMultiplier;
        }

        return product;
    }
}
