namespace Quillmarch.Game.UI;

/// <summary>Hides its object in a mode that does not have two teams.</summary>
public sealed class ShownInTeamModes : Component
{
    protected override void OnStart() => Object.SetActive(Teams.AreTwo);
}
