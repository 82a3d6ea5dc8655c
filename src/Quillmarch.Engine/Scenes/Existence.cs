using System.Diagnostics.CodeAnalysis;

namespace Quillmarch.Engine.Scenes;

/// <summary>Something that references can outlive.</summary>
public interface IDestroyable
{
    bool IsDestroyed { get; }
}

/// <summary>The one test for "is it there?": a destroyed object is as missing as null, which a null test cannot see.</summary>
public static class Existence
{
    public static bool Exists<T>([NotNullWhen(true)] this T? thing)
        where T : class => thing is not (null or IDestroyable { IsDestroyed: true });

    /// <summary>The thing, or null when it has been destroyed; for use before <c>?.</c> and <c>??</c>.</summary>
    public static T? OrNull<T>(this T? thing)
        where T : class => thing.Exists() ? thing : null;
}
