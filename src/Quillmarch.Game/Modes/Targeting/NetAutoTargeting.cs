namespace Quillmarch.Game.Modes;

/// <summary>The auto-aim of a human player.</summary>
public sealed class NetAutoTargeting : NetTargeting
{
    public AutoAimParameters? CurrentParameters { get; set; }
}
