namespace Quillmarch.Game.Modes;

/// <summary>A trigger volume in which a chest scores for a side, whether it is carried, pushed or thrown in.</summary>
public sealed class NetTCGoldStorage : NetBehaviour
{
    public int allyGroup = NetDamagable.NoGroup;

    /// <summary>One more of them is shown for each chest delivered.</summary>
    public List<SceneObject> piles = [];

    public static NetTCGoldStorage? blueStorage
    {
        get => field.OrNull();
        private set;
    }

    public static NetTCGoldStorage? redStorage
    {
        get => field.OrNull();
        private set;
    }

    public static NetTCGoldStorage? Of(int allyGroup) => allyGroup == Teams.Blue ? blueStorage : redStorage;

    public void ShowPiles(int count)
    {
        for (int i = 0; i < piles.Count; i++)
            piles[i].SetActive(i < count);
    }

    protected override void OnWake()
    {
        base.OnWake();
        if (allyGroup == Teams.Blue)
            blueStorage = this;
        else if (allyGroup == Teams.Red)
            redStorage = this;
    }

    /// <summary>At every step, so that a chest that came in while the master changed is not left lying here.</summary>
    protected override void OnTriggerStay(Collider other)
    {
        if (!IsMine || other.Get<NetTCGoldChest>() is not { View.IsGone: false } chest)
            return;

        NetGameModeManager.baseInstance?.AddScore(allyGroup);
        Network.Destroy(chest);
    }
}
