namespace Quillmarch.Game.UI;

/// <summary>A straight line, drawn by stretching and turning the picture beside it.</summary>
public sealed class LineUI : Component
{
    private const float ShortestLength = 0.01f;

    public Color color = Color.White;

    /// <summary>Like <see cref="end"/>, in layout units from the middle of the parent.</summary>
    public Vector2 start;
    public Vector2 end = Vector2.One;
    public float lineWidth = 15;
    public bool autoUpdate;

    public Picture image => Require<Picture>();

    public void UpdateUI()
    {
        var widget = Require<Widget>();
        var span = end - start;
        image.Color = color;
        widget.Offset = (start + end) / 2;
        if (span.Length() < ShortestLength)
            return;

        widget.Size = new Vector2(span.Length(), lineWidth);
        Transform.LocalRotation = Quaternion.Euler(0, 0, float.RadiansToDegrees(MathF.Atan(span.Y / span.X)));
    }

    protected override void OnUpdate()
    {
        if (autoUpdate)
            UpdateUI();
    }
}
