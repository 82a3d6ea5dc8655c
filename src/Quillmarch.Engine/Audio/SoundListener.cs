namespace Quillmarch.Engine.Audio;

/// <summary>The ears, usually on a camera. Of several, the one enabled last hears.</summary>
public sealed class SoundListener : Component
{
    protected override void OnEnable() => Engine.Audio.Listeners.Add(this);

    protected override void OnDisable() => Engine.Audio.Listeners.Remove(this);
}
