namespace Quillmarch.Game.Modes;

/// <summary>A trigger volume where a team's flag stands, and to which that team brings the other's.</summary>
public sealed class NetCTFBase : NetBehaviour
{
    public int allyGroup = NetDamagable.NoGroup;

    private Collider volume = null!;

    public static NetCTFBase? blue
    {
        get => field.OrNull();
        private set;
    }

    public static NetCTFBase? red
    {
        get => field.OrNull();
        private set;
    }

    public static NetCTFBase? Of(int allyGroup) => allyGroup == Teams.Blue ? blue : red;

    public bool Contains(Vector3 point) => volume.Bounds.Contains(point);

    protected override void OnWake()
    {
        base.OnWake();
        volume = Require<Collider>();
        if (allyGroup == Teams.Blue)
            blue = this;
        else if (allyGroup == Teams.Red)
            red = this;
    }
}
