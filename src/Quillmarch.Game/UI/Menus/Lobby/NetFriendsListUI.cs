/*
 * Enabling the list starts a routine that asks the network about the saved friends each second
 * while in the lobby. The answer arrives in OnFriendListUpdated, which redraws the rows only if it
 * differs from what is drawn. Adding or removing a friend changes only the saved list, and the
 * rows follow with a later refresh.
 */
namespace Quillmarch.Game.UI;

/// <summary>Lists the saved friends with where they are, and lets the player follow one into a room.</summary>
public sealed class NetFriendsListUI : NetworkComponent
{
    private const float RefreshPeriod = 1;

    public NetFriendsListItemUI defaultFriendListItemUI = null!;
    public InputField playerNameInputField = null!;

    /// <summary>Shown in place of an empty list.</summary>
    public SceneObject? noFriendsHint;

    private string onlineStatus = "";
    private string offlineStatus = "";
    /// <summary>
    /// A copy of what the rows show now, replaced on each Draw, for OnFriendListUpdated to compare
    /// with. Order counts in that comparison.
    /// </summary>
    private List<FriendInfo> drawn = [];

    public void OnAddFriendBtnPressed()
    {
        SaveUtility.AddFriend(playerNameInputField.Text.Trim());
        playerNameInputField.Text = "";
    }

    protected override void OnStart()
    {
        onlineStatus = "MainMenu_FriendsList_Online".Localize();
        offlineStatus = "MainMenu_FriendsList_Offline".Localize();
    }

    protected override void OnEnable() => StartRoutine(Refresh());

    protected override void OnFriendListUpdated()
    {
        // Rows that are still true are left alone: new ones would lose the focus, and any click under way.
        if (Network.Friends.Count > 0 && !Network.Friends.SequenceEqual(drawn))
            Draw(Network.Friends);
    }

    private IEnumerator<Wait> Refresh()
    {
        while (true)
        {
            // Outside the lobby nothing is asked, and the rows keep their last state.
            while (!Network.IsInLobby)
                yield return Wait.Frame;

            // The pattern fails on null and on an empty list. There is then nobody to ask about,
            // and OnFriendListUpdated ignores empty answers, so the rows are cleared and the hint
            // is shown from here.
            if (SaveUtility.GetFriendsList() is [_, ..] friends)
                Network.FindFriends(friends);
            else
                Draw([]);
            yield return Wait.Seconds(RefreshPeriod);
        }
    }

    private void Draw(IReadOnlyList<FriendInfo> friends)
    {
        drawn = [.. friends];
        noFriendsHint?.SetActive(friends.Count == 0);
        defaultFriendListItemUI.ClearCopies();
        // False sorts before true, so offline friends are added first. Equal states are ordered by
        // ID, compared by character code, so the order does not depend on the player's language.
        foreach (
            var friend in friends
                .OrderBy(friend => friend.IsOnline)
                .ThenBy(friend => friend.UserId, StringComparer.Ordinal)
        )
        {
            var row = defaultFriendListItemUI.AddCopy(friend.UserId);
            row.playerNameText.Text = friend.UserId;
            row.onlineStatusText.Text = friend.IsOnline ? onlineStatus : offlineStatus;
            row.onlineStatusText.Color = friend.IsOnline ? SignalColors.Good : SignalColors.Bad;
            row.joinBtn.Object.SetActive(friend.IsInRoom);
            // Holds the friend as drawn, so the click joins the room that was known when this row
            // was made.
            row.joinBtn.OnClick.Add(() => Join(friend));
            row.removeBtn.OnClick.Add(() => SaveUtility.RemoveFriend(friend.UserId));
            // Lifts the row above those already there. If Cat and then Dan are both in rooms, Dan
            // ends up above Cat.
            if (friend.IsInRoom)
                row.Transform.SiblingIndex = 0;
        }
    }

    private static void Join(FriendInfo friend)
    {
        if (!ConnectionUI.IsEnteringRoom)
            NetConnectionManager.JoinRoomByID(friend.RoomName);
    }
}
