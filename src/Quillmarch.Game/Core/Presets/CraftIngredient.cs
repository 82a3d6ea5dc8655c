/*
 * Describes ingredients as data, in an asset whose list is searched by type on each call.
 */
namespace Quillmarch.Game.Core;

/// <summary>A kind of salvage that machines are built from.</summary>
public sealed class CraftIngredient
{
    /// <summary>
    /// The numbers follow the order, 0 to 8, so inserting a member shifts those after it. An
    /// ingredient with no type set counts as chip.
    /// </summary>
    public enum Type
    {
        chip,
        energyCell,
        transmissionPart,
        engine,
        fastener,
        metal,
        suspensionPart,
        sensor,
        communicationModule,
    }

    public string name = "";
    public Type type;
    public Sprite? icon;
    public Template? meshPrefab;

    [TextKey]
    public string localizedNameKey = "";

    [TextKey]
    public string localizedDescriptionKey = "";
}

public sealed class CraftIngredientsCollection : DataAsset
{
    public List<CraftIngredient> ingredients = [];

    /// <summary>
    /// The first entry of a type hides later ones; null if there is none.
    /// </summary>
    public CraftIngredient? GetIngredientByType(CraftIngredient.Type type) =>
        ingredients.Find(ingredient => ingredient.type == type);
}
