namespace Quillmarch.Game.Modes;

/// <summary>A door that opens for characters in its trigger, and closes once they have all left.</summary>
public sealed class NetProximityDoor : NetDoor
{
    /// <summary>The least time that it stays open.</summary>
    public float closeDelay = 1;

    /// <summary>The only group that it opens for; -1 for all.</summary>
    [Authored]
    private int _allyGroup = NetDamagable.NoGroup;

    // Every client keeps the list, so that whoever becomes master can carry on.
    private readonly List<NetPlayer> _playersInTrigger = [];
    private Routine? closeTheDoorCoroutine;

    protected override void OnEnable() => RestartRoutine(ref closeTheDoorCoroutine, CloseOnceEmpty());

    protected override void OnIsOpenedStateChanged(bool isOpened)
    {
        base.OnIsOpenedStateChanged(isOpened);
        if (isOpened)
        {
            RestartRoutine(ref closeTheDoorCoroutine, CloseOnceEmpty());
            return;
        }

        // Somebody may have stepped in while the order to close was on its way.
        ForgetTheDead();
        if (_playersInTrigger.Exists(static player => player.IsMine))
            Open();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Get<NetPlayer>() is not { } player)
            return;
        if (_allyGroup != NetDamagable.NoGroup && _allyGroup != player.Damagable.AllyGroup)
            return;

        if (!_playersInTrigger.Contains(player))
            _playersInTrigger.Add(player);
        if (player.IsMine)
            Open();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.Get<NetPlayer>() is { } player)
            _playersInTrigger.Remove(player);
    }

    private void ForgetTheDead() =>
        _playersInTrigger.RemoveAll(static player => !player.Exists() || player.Damagable.IsDead);

    private IEnumerator<Wait> CloseOnceEmpty()
    {
        for (float closeTime = Time.Now + closeDelay; IsOpened; )
        {
            ForgetTheDead();
            if (IsMine && Time.Now >= closeTime && _playersInTrigger.Count == 0)
                Close();
            yield return Wait.Frame;
        }
    }
}
