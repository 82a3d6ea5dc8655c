/*
 * Counts the playable content by filtering the library's presets, and pairs each map name with the
 * game mode that lists it.
 */
namespace Playtest;

/// <summary>How much there is to play with.</summary>
internal sealed record Inventory
{
    public int Characters { get; init; }
    public int Guns { get; init; }

    /// <summary>Items that give an ability.</summary>
    public int Abilities { get; init; }

    /// <summary>The maps that the menus offer.</summary>
    public List<Map> Maps { get; init; } = [];

    /// <summary>
    /// A gun counts only with at least one applicable slot. A map named by two modes gives two
    /// entries, one for each.
    /// </summary>
    public static Inventory Of(ContentLibrary content) =>
        new()
        {
            Characters = content.All<PlayerCharacterPreset>().Count,
            Guns = content.All<WeaponPreset>().Count(gun => gun.applicableSlots.Count > 0),
            Abilities = content
                .All<CustomizationItemPreset>()
                .Count(item => item.itemBehaviour?.Root.Get<NetPlayerAbility>() is not null),
            Maps =
            [
                .. content.All<GameMode>().SelectMany(mode => mode.mapNames.Select(map => new Map(map, mode.Name))),
            ],
        };

    public sealed record Map(string Name, string Mode);
}
