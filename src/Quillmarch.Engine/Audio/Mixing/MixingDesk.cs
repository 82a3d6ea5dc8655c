namespace Quillmarch.Engine.Audio;

/// <summary>The present volume and muffling of each group: the parameters, and the snapshot being moved to.</summary>
public sealed class MixingDesk
{
    internal const int Groups = 3;
    private const float Silence = -80;

    private readonly float[] volumes = new float[Groups];

    // X is decibels and Y octaves below fully open, so that both change evenly to the ear.
    private readonly Vector2[] from = new Vector2[Groups],
        to = new Vector2[Groups];
    private float elapsed,
        duration;

    /// <summary>The factor on the group's samples.</summary>
    public float Gain(MixerGroup group)
    {
        float decibels = volumes[(int)group] + Setting((int)group).X;
        return decibels <= Silence ? 0 : MathF.Pow(10, decibels / 20);
    }

    internal float Cutoff(MixerGroup group) => GroupSetting.Open / MathF.Pow(2, Setting((int)group).Y);

    internal void SetVolume(MixerGroup group, float decibels) => volumes[(int)group] = decibels;

    internal void Transition(MixerSnapshot snapshot, float seconds)
    {
        for (int group = 0; group < Groups; group++)
        {
            var setting = snapshot.For((MixerGroup)group);
            from[group] = Setting(group);
            to[group] = new Vector2(setting.Volume, MathF.Log2(GroupSetting.Open / Math.Max(setting.Cutoff, 20)));
        }

        elapsed = 0;
        duration = seconds;
    }

    internal void Advance(float seconds) => elapsed += seconds;

    private Vector2 Setting(int group) =>
        elapsed >= duration ? to[group] : Vector2.Lerp(from[group], to[group], elapsed / duration);
}
