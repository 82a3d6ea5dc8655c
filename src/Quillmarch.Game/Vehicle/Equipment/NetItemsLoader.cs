namespace Quillmarch.Game.Vehicle;

/// <summary>Installs a character's items in its slots.</summary>
public abstract class NetItemsLoader : NetBehaviour
{
    /// <summary>Raised on every client with the loader, the slot's name and the item.</summary>
    public static readonly Signal<NetItemsLoader, string, CustomizationItemPreset> OnItemAdded = new();
}
