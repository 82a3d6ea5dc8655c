namespace Quillmarch.Engine.Physics;

/// <summary>Keeps infinities and NaNs out of physics, where one would spread to everything it touches.</summary>
internal static class FiniteCheck
{
    public static bool Accepts(this Component component, float value, string what)
    {
        if (!float.IsFinite(value))
            component.Engine.Log.Error(
                $"{component.Object.Path}: {component.GetType().Name} refused a non-finite {what}."
            );
        return float.IsFinite(value);
    }

    public static bool Accepts(this Component component, Vector3 value, string what) =>
        component.Accepts(value.LengthSquared(), what);
}
