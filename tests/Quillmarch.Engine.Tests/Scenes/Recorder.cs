/*
 * Turns component callbacks into text that tests can compare. Each Recorder passes its callbacks
 * to Note, which adds a line to the Journal asset it refers to, so recorders that share a journal
 * leave one common, ordered log.
 */
namespace Quillmarch.Engine.Tests.Scenes;

public sealed class Journal : DataAsset
{
    public List<string> Lines { get; } = [];

    /// <summary>The lines so far, joined, leaving the journal empty.</summary>
    public string Take()
    {
        string text = string.Join(' ', Lines);
        Lines.Clear();
        return text;
    }
}

/// <summary>Writes each callback into the journal as "Object.callback".</summary>
public sealed class Recorder : Component
{
    /// <summary>
    /// Content sets this field and the three below by name. The journal must be set before the
    /// object wakes, since the first callback already writes to it.
    /// </summary>
    public Journal journal = null!;
    public bool recordsFrames;
    public int order;
    public string throwsIn = "";

    public Action<string>? Heard { get; set; }

    /// <summary>
    /// A higher value runs later among late updates.
    /// </summary>
    protected internal override int LateOrder => order;

    /// <summary>
    /// The line is written and Heard is told before the throw, so a callback that fails on request
    /// still shows in the journal.
    /// </summary>
    public void Note(string what)
    {
        journal.Lines.Add($"{Name}.{what}");
        Heard?.Invoke(what);
        if (what == throwsIn)
            throw new InvalidOperationException("as asked");
    }

    protected override void OnWake() => Note("wake");

    protected override void OnEnable() => Note("enable");

    protected override void OnStart() => Note("start");

    protected override void OnFixedUpdate() => NoteFrame("fixed");

    protected override void OnUpdate() => NoteFrame("update");

    protected override void OnLateUpdate() => NoteFrame("late");

    protected override void OnDisable() => Note("disable");

    protected override void OnDestroy() => Note("destroy");

    protected override void OnSpawned() => Note("spawned");

    protected override void OnDespawned() => Note("despawned");

    private void NoteFrame(string what)
    {
        if (recordsFrames)
            Note(what);
    }
}
