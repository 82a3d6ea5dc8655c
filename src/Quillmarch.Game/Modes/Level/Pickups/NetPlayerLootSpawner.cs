namespace Quillmarch.Game.Modes;

/// <summary>Drops the loot of whichever character the player is. Every client keeps track, as any may become master.</summary>
public sealed class NetPlayerLootSpawner : NetLootSpawner
{
    protected override void OnWake()
    {
        base.OnWake();
        WhileAlive(NetCharacterChanger.OnCharacterChangedEvent, OnCharacterChanged);
    }

    private void OnCharacterChanged(NetCharacterChanger changer)
    {
        if (this.IsMyComponent(changer) && changer.CurrentCharacterPreset is { } preset)
            currencyLootItems = preset.currencyLootItems;
    }
}
