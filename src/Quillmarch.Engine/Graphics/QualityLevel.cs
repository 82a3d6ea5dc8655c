namespace Quillmarch.Engine.Graphics;

/// <summary>One step of the graphics quality option.</summary>
/// <param name="ShadowMapSize">Texels along a side; 0 for no shadows.</param>
/// <param name="ShadowRange">How far ahead moving things cast shadows. Scenery casts them at any distance.</param>
/// <param name="SoftShadows">A wider filter on the shadows' edges.</param>
/// <param name="PostProcessing">Whether cameras may have it. On a software renderer it doubles the time of a frame.</param>
/// <param name="DetailRange">The distance beyond which shapes lose their bevels.</param>
/// <param name="ParticleShare">The share of the authored particles that is emitted.</param>
public sealed record QualityLevel(
    int ShadowMapSize,
    float ShadowRange,
    bool SoftShadows,
    bool AntiAliasing,
    bool PostProcessing,
    float DetailRange,
    float ParticleShare
)
{
    public static IReadOnlyList<QualityLevel> All { get; } =
    [
        new(0, 0, SoftShadows: false, AntiAliasing: false, PostProcessing: false, DetailRange: 20, ParticleShare: 0.6f),
        new(
            768,
            56,
            SoftShadows: false,
            AntiAliasing: false,
            PostProcessing: true,
            DetailRange: 30,
            ParticleShare: 0.8f
        ),
        new(2048, 90, SoftShadows: false, AntiAliasing: true, PostProcessing: true, DetailRange: 60, ParticleShare: 1),
        new(2048, 90, SoftShadows: true, AntiAliasing: true, PostProcessing: true, DetailRange: 80, ParticleShare: 1),
    ];
}
