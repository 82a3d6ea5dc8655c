namespace Quillmarch.Engine.Audio;

/// <summary>A balance of the groups, such as the muffled world behind a menu. It applies on top of the volumes.</summary>
public sealed class MixerSnapshot : DataAsset
{
    public GroupSetting Effects = new(),
        Interface = new(),
        Music = new();

    public void TransitionTo(float seconds) => Engine.Audio.Desk.Transition(this, seconds);

    internal GroupSetting For(MixerGroup group) =>
        group switch
        {
            MixerGroup.Effects => Effects,
            MixerGroup.Interface => Interface,
            _ => Music,
        };
}

/// <summary>How a snapshot treats one group.</summary>
public sealed class GroupSetting
{
    internal const float Open = 20000;

    /// <summary>Decibels.</summary>
    public float Volume;

    /// <summary>Hertz above which the group is muffled.</summary>
    public float Cutoff = Open;
}
