namespace Quillmarch.Game.Weapons;

/// <summary>A lasting bonus that the player switches on with skill points.</summary>
public class PassiveSkill : DataAsset
{
    [TextKey]
    public string localizedNameKey = "";

    [TextKey]
    public string localizedDescriptionKey = "";
    public Sprite? iconSprite;

    /// <summary>The skill points it takes while it is on.</summary>
    public int pointsCountRequired = 1;
}
