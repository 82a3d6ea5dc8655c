using System.Diagnostics.CodeAnalysis;

namespace Quillmarch.Game.Core;

/// <summary>Small helpers that scripts of every kind share.</summary>
public static class ExtensionMethods
{
    /// <summary>Whether both components exist and sit on one object: the filter of handlers of static events.</summary>
    public static bool IsMyComponent(this Component? behaviour, [NotNullWhen(true)] Component? component) =>
        behaviour.Exists() && component.Exists() && behaviour.Object == component.Object;

    public static bool IsLocalPlayerGameObject([NotNullWhen(true)] this Component? behaviour) =>
        NetPlayer.LocalPlayer.IsMyComponent(behaviour);

    public static Vector3 XFlat(this Vector3 vector) => vector with { X = 0 };

    public static Vector3 YFlat(this Vector3 vector) => vector with { Y = 0 };

    public static Vector3 ZFlat(this Vector3 vector) => vector with { Z = 0 };

    /// <summary>Degrees above the horizon; negative below it.</summary>
    public static float Elevation(this Vector3 direction) =>
        float.RadiansToDegrees(MathF.Atan2(direction.Y, direction.Flat.Length()));

    public static Vector3 ToVector3YFlat(this Vector2 vector) => new(vector.X, 0, vector.Y);

    public static Vector3 FromOneValue(this Vector3 _, float value) => new(value);

    /// <summary>Maps one range onto another, without clamping.</summary>
    public static float Remap(this float value, float from1, float to1, float from2, float to2) =>
        (value - from1) / (to1 - from1) * (to2 - from2) + from2;

    [return: NotNullIfNotNull(nameof(value))]
    public static string? Truncate(this string? value, int maxLength) =>
        value?.Length > maxLength ? value[..maxLength] : value;

    /// <summary>Searches the transform itself and all below it, active or not, parents first.</summary>
    public static Transform? FindFirstChildWithName(this Transform? transform, string name) =>
        transform.Exists() ? FirstNamed(transform, name) : null;

    /// <summary>The transform and all below it whose names equal, or else merely contain, the text.</summary>
    public static List<Transform> FindChildrenWithName(this Transform transform, string name, bool equal) =>
        AllNamed(transform, name, equal, []);

    public static List<Transform> GetChildren(this Transform transform) => [.. transform.Children];

    public static void DestroyChildren(this Transform transform) => transform.DestroyChildrenWhere(_ => true);

    public static void DestroyChildrenWhere(this Transform transform, Predicate<Transform> predicate)
    {
        foreach (var child in transform.GetChildren().FindAll(predicate))
            child.Object.Destroy();
    }

    public static void DestroySiblings(this Transform transform) =>
        transform.Parent?.DestroyChildrenWhere(child => child != transform);

    public static bool IsInLayerMask(this LayerMask mask, int layer) => mask.Contains(layer);

    public static bool IsInLayerMask(this LayerMask mask, SceneObject sceneObject) =>
        mask.IsInLayerMask(sceneObject.Layer);

    /// <summary>An element drawn with the game-wide generator; the default for an empty list.</summary>
    public static T? Random<T>(this IReadOnlyList<T> list) => App.Engine.Random.Pick(list);

    public static void Shuffle<T>(this IList<T> list) => App.Engine.Random.Shuffle(list);

    // Both search parents first, and the first looks at no more than it must: it runs at every spawn.
    private static Transform? FirstNamed(Transform transform, string name)
    {
        if (transform.Object.Name == name)
            return transform;
        for (int i = 0; i < transform.Children.Count; i++)
        {
            if (FirstNamed(transform.Children[i], name) is { } found)
                return found;
        }
        return null;
    }

    private static List<Transform> AllNamed(Transform transform, string name, bool equal, List<Transform> found)
    {
        if (equal ? transform.Object.Name == name : transform.Object.Name.Contains(name))
            found.Add(transform);
        for (int i = 0; i < transform.Children.Count; i++)
            AllNamed(transform.Children[i], name, equal, found);
        return found;
    }
}
