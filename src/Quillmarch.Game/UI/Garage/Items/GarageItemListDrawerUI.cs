namespace Quillmarch.Game.UI;

/// <summary>Marks the list that the garage draws its item tiles in.</summary>
public sealed class GarageItemListDrawerUI : Component;
