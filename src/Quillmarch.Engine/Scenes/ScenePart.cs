using System.Diagnostics.CodeAnalysis;

namespace Quillmarch.Engine.Scenes;

/// <summary>
/// An object, its transform or one of its components. Any of them can look up the object's components, by class or by
/// interface, in component order.
/// </summary>
public abstract class ScenePart : IDestroyable
{
    /// <summary>The object this belongs to; for an object, itself.</summary>
    public SceneObject Object { get; internal set; } = null!;

    public abstract bool IsDestroyed { get; }

    /// <summary>The first such component on this object.</summary>
    public T? Get<T>()
        where T : class
    {
        var components = Object.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match)
                return match;
        }
        return null;
    }

    public bool TryGet<T>([NotNullWhen(true)] out T? component)
        where T : class => (component = Get<T>()) is not null;

    /// <summary>A component that the script cannot work without.</summary>
    public T Require<T>()
        where T : class => Get<T>() ?? throw new InvalidOperationException($"{Object.Path} has no {typeof(T).Name}");

    /// <summary>Every such component on this object, added to <paramref name="results"/> when one is given.</summary>
    public List<T> GetAll<T>(List<T>? results = null)
        where T : class
    {
        results ??= [];
        var components = Object.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T match)
                results.Add(match);
        }
        return results;
    }

    /// <summary>The nearest such component here or on a parent.</summary>
    public T? GetInParent<T>()
        where T : class => Get<T>() ?? Object.Transform.Parent?.GetInParent<T>();

    /// <summary>The first such component here or below, depth first. This object is searched even when inactive.</summary>
    public T? GetInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var found = Get<T>();
        var children = Object.Transform.Children;
        for (int i = 0; found is null && i < children.Count; i++)
        {
            if (includeInactive || children[i].Object.ActiveSelf)
                found = children[i].GetInChildren<T>(includeInactive);
        }
        return found;
    }

    /// <summary>Every such component here or below, depth first. This object is searched even when inactive.</summary>
    public List<T> GetAllInChildren<T>(bool includeInactive = false, List<T>? results = null)
        where T : class
    {
        results = GetAll(results);
        var children = Object.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (includeInactive || children[i].Object.ActiveSelf)
                children[i].GetAllInChildren(includeInactive, results);
        }
        return results;
    }
}
