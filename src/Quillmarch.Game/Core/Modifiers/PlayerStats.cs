/*
 * Keeps a list of statistics and creates missing ones on demand. Waking ties each statistic to its
 * type's base and subscribes to the item and character signals. A character change withdraws what
 * the previous character and its items gave, discards the statistics created on demand and applies
 * the new multipliers; items then add their incrementors. The modifiers sit in presets that
 * outlive this component, so whatever is added must also be removed.
 */
namespace Quillmarch.Game.Core;

/// <summary>A character's statistics: multiplied by its preset, raised by its items and skills, reset at each spawn.</summary>
public sealed class PlayerStats : Component, IOnSpawn
{
    public List<PlayerStat> stats = [];

    /// <summary>What the present character and its items have added.</summary>
    private readonly List<PlayerStatModifier> equipmentModifiers = [];

    public int SpawnOrder => -2;

    /// <summary>
    /// The first match wins. A missing statistic, if wanted, starts from its type's base and lasts
    /// until the next character change. A null type gives null, which makes the callers below do
    /// nothing for a null modifier.
    /// </summary>
    public PlayerStat? GetStatByType(PlayerStatType? statType, bool createIfDoesntExist)
    {
        if (statType is null)
            return null;

        foreach (var stat in stats)
        {
            if (stat.statType == statType)
                return stat;
        }

        if (!createIfDoesntExist)
            return null;

        var created = new PlayerStat { statType = statType, ToBeDeletedOnSpawn = true };
        created.SetOriginalValue(statType.baseValue);
        stats.Add(created);
        return created;
    }

    public void AddStatIncrementor(PlayerStatModifier? statIncrementor) =>
        GetStatByType(statIncrementor?.statType, createIfDoesntExist: true)?.AddIncrementor(statIncrementor);

    /// <summary>
    /// Never creates: a statistic that is missing has nothing to remove.
    /// </summary>
    public void RemoveStatIncrementor(PlayerStatModifier? statIncrementor) =>
        GetStatByType(statIncrementor?.statType, createIfDoesntExist: false)?.RemoveIncrementor(statIncrementor);

    public void OnSpawn()
    {
        // The equipmentModifiers list keeps its entries here; withdrawing them later does no harm,
        // as removing an absent modifier is ignored.
        foreach (var stat in stats)
            stat.ClearModifiers();
    }

    protected override void OnWake()
    {
        WhileAlive(NetItemsLoader.OnItemAdded, OnItemAdded);
        WhileAlive(NetCharacterChanger.OnCharacterChangedEvent, OnCharacterChanged);
        // A statistic without a type passes null, which SetOriginalValue ignores, so it keeps its
        // own base.
        foreach (var stat in stats)
            stat.SetOriginalValue(stat.statType?.baseValue);
    }

    protected override void OnUpdate()
    {
        // Picks up a change that no signal reported; an unchanged result announces nothing.
        foreach (var stat in stats)
            stat.UpdateValue();
    }

    protected override void OnDestroy() => Discard(_ => true);

    private void OnCharacterChanged(NetCharacterChanger changer)
    {
        if (!this.IsMyComponent(changer))
            return;

        // A late joiner replays one change after another, with no spawn between them to clear these.
        foreach (var modifier in equipmentModifiers)
        {
            var stat = GetStatByType(modifier.statType, createIfDoesntExist: false);
            // The list doesn't record whether a modifier went in as multiplier or incrementor, so
            // both removals are tried and the wrong one has no effect.
            stat?.RemoveMultiplier(modifier);
            stat?.RemoveIncrementor(modifier);
        }

        equipmentModifiers.Clear();
        // Must come before the new multipliers, which would otherwise land on statistics about to
        // be thrown away.
        Discard(stat => stat.ToBeDeletedOnSpawn);
        if (changer.CurrentCharacterPreset is not { } character)
            return;

        equipmentModifiers.AddRange(character.statMultipliers);
        foreach (var multiplier in character.statMultipliers)
            GetStatByType(multiplier.statType, createIfDoesntExist: true)?.AddMultiplier(multiplier);
    }

    private void OnItemAdded(NetItemsLoader loader, string slotID, CustomizationItemPreset? item)
    {
        if (item is null || !this.IsMyComponent(loader))
            return;

        // Recorded for the next character change. A statistic holds the same modifier object only
        // once, so adding it again does not raise the value twice.
        equipmentModifiers.AddRange(item.statIncrementors);
        foreach (var incrementor in item.statIncrementors)
            AddStatIncrementor(incrementor);
    }

    /// <summary>The modifiers and bases belong to assets, which would otherwise hold on to every statistic ever made.</summary>
    private void Discard(Predicate<PlayerStat> match)
    {
        // ClearModifiers can announce a change, and a listener that then asks for a missing
        // statistic lengthens the list; an index allows that, where a foreach would throw.
        for (int i = 0; i < stats.Count; i++)
        {
            if (!match(stats[i]))
                continue;
            stats[i].ClearModifiers();
            stats[i].StopWatchingOriginalValue();
        }

        stats.RemoveAll(match);
    }
}
