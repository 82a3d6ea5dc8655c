namespace Quillmarch.Engine.Graphics;

/// <summary>A strip left behind a moving object. It starts at the object and ends where it is oldest.</summary>
public class Trail : Stroke, IRenewable
{
    public float Lifetime = 0.4f;

    /// <summary>How far the object moves before a new point is laid.</summary>
    public float Spacing = 0.5f;
    public bool Emitting = true;

    // Oldest first. The last one rides on the object until it is far enough from the one before.
    private readonly List<Mark> _marks = [];
    private float _clock;

    private protected override int Count => _marks.Count;
    private protected virtual Vector3 Head => Transform.Position;
    private protected virtual Vector3 HalfSide => Vector3.Zero;

    public void Clear() => _marks.Clear();

    void IRenewable.Renew()
    {
        Clear();
        _clock = 0;
    }

    internal override void Advance(float seconds)
    {
        _clock += seconds;
        while (_marks.Count > 0 && _clock - _marks[Math.Min(1, _marks.Count - 1)].Time > Lifetime)
            _marks.RemoveAt(0);
        if (!Emitting)
            return;

        var mark = new Mark(Head, HalfSide, _clock);
        if (_marks.Count >= 2 && Vector3.Distance(_marks[^1].Point, _marks[^2].Point) < Spacing)
            _marks[^1] = mark;
        else
            _marks.Add(mark);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Clear();
    }

    private protected override Vector3 PointAt(int index) => MarkAt(index).Point;

    private protected override float ProgressAt(int index) => MathF.Min((_clock - MarkAt(index).Time) / Lifetime, 1);

    private protected Mark MarkAt(int index) => _marks[^(index + 1)];

    private protected readonly record struct Mark(Vector3 Point, Vector3 HalfSide, float Time);
}
