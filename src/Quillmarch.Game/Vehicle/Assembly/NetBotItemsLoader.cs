namespace Quillmarch.Game.Vehicle;

/// <summary>Equips a bot at random, from its own seed, so that it has the same items in every life.</summary>
public sealed class NetBotItemsLoader : NetItemsLoader
{
    // Filled anew for each slot at each spawn.
    private readonly List<CustomizationItemPreset> applicable = [];

    protected override void CreateItems(PlayerCharacterPreset character, IReadOnlyList<string> slotNames)
    {
        var random = Require<NetBot>().DrawsFor("items");
        foreach (string slotName in slotNames)
        {
            applicable.Clear();
            var items = PresetsManager.Items.List;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.availableForBots && item.level <= character.level && item.IsSlotNameApplicable(slotName))
                    applicable.Add(item);
            }
            if (random.Pick(applicable) is { } drawn && drawn.botUseProbability >= random.Value)
                CreateItem(slotName, drawn.ID);
        }
    }
}
