namespace Quillmarch.Engine.Audio;

/// <summary>Plays one clip at a time. It keeps time by itself, so it behaves the same with no sound card.</summary>
public sealed class SoundSource : Component
{
    // Even a sound straight to one side is faintly heard by the other ear.
    private const float WidestPan = 0.85f;

    private SoundClip? clip;
    private double time;
    private float length;
    private long voiceId;

    public float Volume = 1;

    /// <summary>Playing speed: 2 is an octave up.</summary>
    public float Pitch = 1;

    /// <summary>Each playing is up to this share faster or slower, so that repeated sounds are not mechanical.</summary>
    public float Variation;

    public bool Loop;
    public bool PlayOnEnable;
    public MixerGroup Group;

    /// <summary>Whether it is heard from where it stands (3D), or the same everywhere (2D).</summary>
    public bool Spatial = true;

    /// <summary>The distance within which it is at full volume.</summary>
    public float Near = 14;

    /// <summary>The distance at which it is no longer heard.</summary>
    public float Far = 180;

    private float variedPitch = 1;

    /// <summary>Setting another clip stops the one that is playing.</summary>
    [Shorthand]
    public SoundClip? Clip
    {
        get => clip;
        set
        {
            if (clip != value)
                Stop();
            clip = value;
        }
    }

    /// <summary>True from <see cref="Play"/> until the clip ends or the source is stopped or disabled.</summary>
    public bool IsPlaying { get; private set; }

    private float Speed => Pitch > 0 ? Math.Min(Pitch * variedPitch, 8) : 0;

    /// <summary>Plays the clip from its start. Does nothing without a clip, or while disabled.</summary>
    public void Play()
    {
        // A script may call this as the tree is being activated, before this source's own turn has come.
        if (clip is null || !Enabled || !Object.ActiveInHierarchy)
            return;

        if (!IsPlaying)
            Engine.Audio.Playing.Add(this);
        IsPlaying = true;
        time = 0;
        length = clip.Length;
        voiceId = Engine.Audio.NextVoiceId();
        variedPitch = 1 + Variation * Engine.Audio.Chance.Range(-1f, 1f);
    }

    public void Stop()
    {
        if (IsPlaying)
            Engine.Audio.Playing.Remove(this);
        IsPlaying = false;
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable)
            Play();
    }

    protected override void OnDisable() => Stop();

    internal void Advance(float seconds)
    {
        time += seconds * Speed;
        if (time < length)
            return;

        if (Loop && length > 0)
            time %= length;
        else
            Stop();
    }

    internal Voice Describe(SampleBuffer samples, Transform? ears)
    {
        var gains = Spatial && ears is not null ? GainsAt(ears) : Vector2.One;
        gains *= Mix.Clamp01(Volume) * Engine.Audio.Desk.Gain(Group);
        return new Voice(voiceId, samples, time * SampleBuffer.Rate, Speed, Loop, gains, Group);
    }

    private Vector2 GainsAt(Transform ears)
    {
        var offset = Transform.Position - ears.Position;
        float distance = offset.Length();
        if (distance >= Far)
            return Vector2.Zero;

        float reach = Math.Max(distance, Near);
        float loudness = Near / reach * (1 - Mix.InverseLerp(Far / 2, Far, distance));
        return Panning.Gains(Vector3.Dot(offset, ears.Right) / reach * WidestPan) * loudness;
    }
}
