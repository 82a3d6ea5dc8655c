namespace Quillmarch.Game.UI;

/// <summary>Undoes what a match may have left behind: a stopped clock and its mix of sounds.</summary>
public sealed class MainMenuManager : Component
{
    private const float SnapshotTransition = 0.5f;

    public MixerSnapshot? audioSnapshot;

    public void OpenCredits() => Engine.Scenes.Load("Credits");

    protected override void OnStart()
    {
        GameManager.InitLevel();
        Time.Scale = 1;
        audioSnapshot?.TransitionTo(SnapshotTransition);
    }
}
