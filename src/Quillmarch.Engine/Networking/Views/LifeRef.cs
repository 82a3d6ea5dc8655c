using System.Diagnostics.CodeAnalysis;

namespace Quillmarch.Engine.Networking;

/// <summary>
/// A reference to a component of a networked object that lapses with the object's life: once the object is
/// destroyed it reads as missing, and stays so if the copy is handed out again as a new object (see
/// <see cref="NetworkView.Renewable"/>). Keep one where a plain reference could outlive its target.
/// </summary>
public readonly struct LifeRef<T>
    where T : Component
{
    private readonly T? target;
    private readonly NetworkView? view;
    private readonly int life;

    public LifeRef(T? target)
    {
        this.target = target;
        view = target.OrNull()?.GetInParent<NetworkView>();
        life = view?.Life ?? 0;
    }

    /// <summary>The component, or null once its object's life has ended.</summary>
    public T? Target => Exists(out var live) ? live : null;

    public bool Exists([NotNullWhen(true)] out T? live)
    {
        live = target.Exists() && (view is null || view.Life == life) ? target : null;
        return live is not null;
    }

    public static implicit operator LifeRef<T>(T? target) => new(target);
}
