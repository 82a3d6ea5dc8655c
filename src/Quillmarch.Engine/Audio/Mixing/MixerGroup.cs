namespace Quillmarch.Engine.Audio;

/// <summary>The kinds of sound that are turned up, down or muffled together.</summary>
public enum MixerGroup
{
    Effects,
    Interface,
    Music,
}
