namespace Quillmarch.Game.Vehicle;

/// <summary>Equips a bot at random, from its own seed, so that it has the same items in every life.</summary>
public sealed class NetBotItemsLoader : NetItemsLoader
{
    protected override void CreateItems(PlayerCharacterPreset character, IReadOnlyList<string> slotNames)
    {
        var random = Require<NetBot>().DrawsFor("items");
        var candidates = PresetsManager.Items.List.Where(item =>
            item.availableForBots && item.level <= character.level
        );
        foreach (string slotName in slotNames)
        {
            var applicable = candidates.Where(item => item.IsSlotNameApplicable(slotName)).ToList();
            if (random.Pick(applicable) is { } drawn && drawn.botUseProbability >= random.Value)
                CreateItem(slotName, drawn.ID);
        }
    }
}
