namespace Quillmarch.Engine.Graphics;

/// <summary>The sun, sky and fog of a place. The defaults are a clear afternoon.</summary>
public sealed class Atmosphere : DataAsset
{
    /// <summary>The sun's compass bearing in degrees: 0 is toward +z, 90 toward +x.</summary>
    public float SunBearing = 140;

    /// <summary>Degrees above the horizon.</summary>
    public float SunHeight = 42;
    public Color SunColor = new(1, 0.93f, 0.8f, 1);
    public float SunStrength = 1;

    /// <summary>The light that fills the shade from above.</summary>
    public Color SkyLight = new(0.62f, 0.7f, 0.86f, 1);

    /// <summary>The light that the ground throws back up.</summary>
    public Color GroundLight = new(0.52f, 0.47f, 0.43f, 1);
    public Color Zenith = new(0.22f, 0.47f, 0.82f, 1);

    /// <summary>The colour of the sky's foot, and of the fog.</summary>
    public Color Horizon = new(0.78f, 0.86f, 0.92f, 1);
    public float FogStart = 40;

    /// <summary>The distance at which the fog hides about two thirds of a thing's colour.</summary>
    public float FogDistance = 600;
    public int Clouds = 22;
    public Color CloudColor = Color.White;

    public Vector3 ToSun => Vector3.Transform(Vector3.UnitZ, Quaternion.Euler(-SunHeight, SunBearing, 0));
}
