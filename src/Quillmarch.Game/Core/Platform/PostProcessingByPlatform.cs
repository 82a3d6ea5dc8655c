namespace Quillmarch.Game.Core;

/// <summary>Gives the post effects beside it the profile that suits the device.</summary>
public sealed class PostProcessingByPlatform : Component
{
    [Authored]
    private PostProfile _mobileProfile = null!;

    [Authored]
    private PostProfile _pcProfile = null!;

    public void SetPostProcessingProfileByPlatform() =>
        Require<PostEffects>().Profile = Engine.Platform.IsPhone ? _mobileProfile : _pcProfile;

    protected override void OnStart() => SetPostProcessingProfileByPlatform();
}
