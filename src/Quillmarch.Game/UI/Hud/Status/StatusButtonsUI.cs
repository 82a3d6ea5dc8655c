namespace Quillmarch.Game.UI;

/// <summary>Adds an icon for each status effect on the local player, and a button for each of their companions.</summary>
public sealed class StatusButtonsUI : Component
{
    public NetBuffButtonUI defaultBuffButtonUI = null!;
    public NetBuddyButtonUI defaultBuddyButtonUI = null!;

    /// <summary>The input button of each companion, in their order of arrival.</summary>
    public static IReadOnlyList<string> BuddyButtons { get; } = [.. Enumerable.Range(1, 9).Select(n => $"Buddy{n}")];

    protected override void OnEnable()
    {
        WhileEnabled(NetBuff.OnAddedEvent, OnBuffAdded);
        WhileEnabled(NetBuddy.OnBuddyAddedToSceneEvent, OnBuddyAdded);
    }

    protected override void OnUpdate()
    {
        if (NetInGameUI.Instance is not { IsTakingInput: false })
            return;

        for (int i = 0; i < Math.Min(NetBuddy.localPlayerBuddies.Count, BuddyButtons.Count); i++)
        {
            if (Input.Pressed(BuddyButtons[i]))
                NetBuddy.localPlayerBuddies[i].OrNull()?.ToggleActive();
        }
    }

    private void OnBuffAdded(NetBuff buff)
    {
        if (buff.affectedBuffable.IsLocalPlayerGameObject())
            defaultBuffButtonUI.AddCopy().buff = buff;
    }

    private void OnBuddyAdded(NetBuddy buddy)
    {
        if (buddy.Owner.IsLocalPlayerGameObject())
            defaultBuddyButtonUI.AddCopy().Initialize(buddy);
    }
}
