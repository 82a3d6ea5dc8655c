namespace Quillmarch.Game.Core;

/// <summary>Keeps a copy of the profile with the game services.</summary>
public sealed class SocialManager : Component
{
    public static SocialManager? instance
    {
        get => field.OrNull();
        private set;
    }

    public void SaveUserProgressToCloud() { }

    protected override void OnWake() => instance = this;
}
