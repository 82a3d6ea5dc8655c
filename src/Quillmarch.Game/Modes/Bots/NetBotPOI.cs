namespace Quillmarch.Game.Modes;

/// <summary>A point of interest: a place that bots patrol.</summary>
public sealed class NetBotPOI : Component
{
    /// <summary>Every enabled point.</summary>
    public static readonly List<NetBotPOI> pointsInScene = [];

    /// <summary>The team that may use it in a two-team mode; -1 for both.</summary>
    public int allyGroup;

    /// <summary>The chance that it is offered when a bot plans its round in a two-team mode.</summary>
    public float useProbability = 1;

    private Tags? tags;

    public static List<NetBotPOI> GetPointsWithTag(ScriptableTag? tag) =>
        pointsInScene.FindAll(point => point.HasTag(tag));

    public static List<NetBotPOI> GetPointsWithoutTag(ScriptableTag? tag) =>
        pointsInScene.FindAll(point => !point.HasTag(tag));

    public bool HasTag(ScriptableTag? tag) => tags.Exists() && tags.HasTag(tag);

    protected override void OnWake() => tags = Get<Tags>();

    protected override void OnEnable() => pointsInScene.Add(this);

    protected override void OnDisable() => pointsInScene.Remove(this);
}
