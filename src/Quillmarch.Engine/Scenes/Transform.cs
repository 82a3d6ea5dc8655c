namespace Quillmarch.Engine.Scenes;

/// <summary>Wants to know when a transform has moved, without looking every frame.</summary>
public interface ITransformWatcher
{
    /// <summary>
    /// The world pose has gone stale. This is said once, and again only after the pose has been read. It comes in the
    /// middle of a change, so note it and look later.
    /// </summary>
    void OnTransformStale();
}

/// <summary>An object's place in the hierarchy and its pose. The world pose is worked out when it is read.</summary>
public sealed class Transform : ScenePart
{
    private readonly List<Transform> children = [];
    private List<ITransformWatcher>? watchers;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Vector3 position;
    private Quaternion rotation;
    private Vector3 scale;
    private int version;
    private bool isStale = true;

    internal Transform(SceneObject owner) => Object = owner;

    public override bool IsDestroyed => Object.IsDestroyed;
    public string Name => Object.Name;
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public Transform Root => Parent?.Root ?? this;

    /// <summary>Changes whenever a child is added, removed or moved among its siblings.</summary>
    public int ChildrenVersion { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => Change(ref localPosition, value, value.AllFinite);
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => Change(ref localRotation, value, value.AllFinite && value != default);
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => Change(ref localScale, value, value.AllFinite);
    }

    public Vector3 Position
    {
        get => Fresh().position;
        set => LocalPosition = Parent?.InverseTransformPoint(value) ?? value;
    }

    public Quaternion Rotation
    {
        get => Fresh().rotation;
        set => LocalRotation = Quaternion.Normalize(Parent is null ? value : Parent.Rotation.Inverted * value);
    }

    /// <summary>The product of the scales down to here. Scaling never shears a turned child.</summary>
    public Vector3 Scale => Fresh().scale;

    /// <summary>Changes whenever the world pose does.</summary>
    public int Version => Fresh().version;

    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quaternion.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => localRotation.EulerAngles;
        set => LocalRotation = Quaternion.Euler(value);
    }

    public Vector3 Forward
    {
        get => Rotation * Vector3.Forward;
        set => Rotation = Quaternion.LookRotation(value);
    }

    public Vector3 Right => Rotation * Vector3.Right;
    public Vector3 Up => Rotation * Vector3.Up;

    public Matrix4x4 LocalToWorld
    {
        get
        {
            var matrix = Matrix4x4.CreateScale(Scale) * Matrix4x4.CreateFromQuaternion(rotation);
            matrix.Translation = position;
            return matrix;
        }
    }

    public int SiblingIndex
    {
        get => Parent?.children.IndexOf(this) ?? 0;
        set
        {
            if (Parent is null || !Parent.children.Remove(this))
                return;
            Parent.children.Insert(Math.Clamp(value, 0, Parent.children.Count), this);
            Parent.ChildrenVersion++;
        }
    }

    public void SetPose(Vector3 worldPosition, Quaternion worldRotation)
    {
        Position = worldPosition;
        Rotation = worldRotation;
    }

    /// <summary>Moves this to the end of another parent's children, or to the scene's roots.</summary>
    public void SetParent(Transform? parent, bool keepWorldPose = true)
    {
        parent = parent.OrNull();
        if (parent == Parent || IsDestroyed)
            return;
        if (parent?.IsChildOf(this) == true)
            throw new InvalidOperationException($"{Object.Path} cannot become a child of its own child");

        var (worldPosition, worldRotation, worldScale) = (Position, Rotation, Scale);
        bool wasInScene = Object.IsInScene;
        Detach();
        Link(parent);
        if (parent is null && wasInScene)
            Object.BecomeRoot();
        if (keepWorldPose)
        {
            SetPose(worldPosition, worldRotation);
            LocalScale = Divide(worldScale, parent?.Scale ?? Vector3.One);
        }
        Object.RefreshActivity();
    }

    /// <summary>Whether this is <paramref name="ancestor"/> or somewhere below it.</summary>
    public bool IsChildOf(Transform ancestor) => this == ancestor || Parent?.IsChildOf(ancestor) == true;

    /// <summary>The direct child of that name.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in children)
        {
            if (child.Name == name)
                return child;
        }
        return null;
    }

    /// <summary>A descendant of that name; at each level, direct children come first.</summary>
    public Transform? FindDeep(string name)
    {
        var found = Find(name);
        for (int i = 0; found is null && i < children.Count; i++)
            found = children[i].FindDeep(name);
        return found;
    }

    public Vector3 TransformPoint(Vector3 local) => Position + rotation * (local * scale);

    public Vector3 InverseTransformPoint(Vector3 world) => Divide(Rotation.Inverted * (world - position), scale);

    public Vector3 TransformDirection(Vector3 local) => Rotation * local;

    public Vector3 InverseTransformDirection(Vector3 world) => Rotation.Inverted * world;

    public void LookAt(Vector3 target) => Forward = target - Position;

    /// <summary>Turns by Euler angles about the transform's own axes.</summary>
    public void Rotate(Vector3 angles) =>
        LocalRotation = Quaternion.Normalize(localRotation * Quaternion.Euler(angles));

    public void Watch(ITransformWatcher watcher) => (watchers ??= []).Add(watcher);

    public void Unwatch(ITransformWatcher watcher) => watchers?.Remove(watcher);

    /// <summary>Makes room for as many children as a copy will be given, so that linking them grows nothing.</summary>
    internal void ReserveChildren(int count) => children.EnsureCapacity(count);

    internal void Link(Transform? parent)
    {
        Parent = parent;
        parent?.children.Add(this);
        parent?.ChildrenVersion += 1;
        MarkStale();
    }

    /// <summary>Leaves the parent's children or the scene's roots; the pose stays readable.</summary>
    internal void Detach()
    {
        if (Parent is null)
        {
            Object.Engine.Scenes.RemoveRoot(Object);
            return;
        }

        Parent.children.Remove(this);
        Parent.ChildrenVersion++;
    }

    private static Vector3 Divide(Vector3 a, Vector3 b) =>
        new(b.X == 0 ? 0 : a.X / b.X, b.Y == 0 ? 0 : a.Y / b.Y, b.Z == 0 ? 0 : a.Z / b.Z);

    private void Change<T>(ref T stored, T value, bool isSound)
        where T : IEquatable<T>
    {
        if (!isSound)
        {
            Object.Engine.Log.Error($"{Object.Path} refused the pose value {value}\n{Environment.StackTrace}");
            return;
        }

        if (stored.Equals(value))
            return;
        stored = value;
        MarkStale();
    }

    private void MarkStale()
    {
        // A stale transform's descendants are all stale too, so there is nobody left to tell.
        if (isStale)
            return;

        isStale = true;
        foreach (var child in children)
            child.MarkStale();
        for (int i = 0; i < watchers?.Count; i++)
            watchers[i].OnTransformStale();
    }

    private Transform Fresh()
    {
        if (!isStale)
            return this;

        position = Parent?.TransformPoint(localPosition) ?? localPosition;
        rotation = Parent is null ? localRotation : Parent.rotation * localRotation;
        scale = Parent is null ? localScale : Parent.scale * localScale;
        version++;
        isStale = false;
        return this;
    }
}
