namespace Quillmarch.Game.Abilities;

/// <summary>Which button drives an ability, and how that button looks.</summary>
public sealed class AbilityParameters : DataAsset
{
    /// <summary>Higher comes first among the ability buttons.</summary>
    public int layoutPriority;

    /// <summary>Without one, the ability reads no input.</summary>
    public InputButton? inputButton;

    public ColorReference iconColor = new(Color.White);
}
