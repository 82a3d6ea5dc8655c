namespace Quillmarch.Game.UI;

/// <summary>The list of chat lines. It fades when nobody has spoken for a while, and returns with the chat panel.</summary>
public sealed class ChatLogUI : Component
{
    private const float FadeSeconds = 0.5f;

    /// <summary>The hidden line that the others are copied from.</summary>
    public Label defaultChatMessageText = null!;
    public CanvasGroup fadedGroup = null!;
    public float quietSecondsBeforeFade = 12;

    private readonly List<Label> lines = [];

    // Each kept message's line, formatted once for the local player's group, since every message draws the log again.
    private readonly Dictionary<NetChatManager.ChatMessage, string?> formatted = [];
    private (int Group, bool TwoTeams) formattedFor;
    private float fadeTime;

    protected override void OnEnable()
    {
        WhileEnabled(NetChatManager.OnNewMessageRecievedEvent, OnNewMessage);
        // A joiner hears the history before its character exists, so the team's lines are drawn again once it does.
        WhileEnabled(NetPlayer.OnLocalPlayerAddedToSceneEvent, _ => Redraw());
        WhileEnabled(NetDamagable.OnAllyGroupChangedEvent, OnAllyGroupChanged);
    }

    protected override void OnUpdate()
    {
        if (NetInGameUI.Instance is { IsChatPanelShown: true })
            Wake();
        fadedGroup.Alpha = Mix.Clamp01(1 - (Time.Now - fadeTime) / FadeSeconds);
    }

    private string? TextOf(NetChatManager.ChatMessage message)
    {
        var viewer = (NetPlayer.LocalPlayer?.Damagable.AllyGroup ?? NetDamagable.NoGroup, Teams.AreTwo);
        if (viewer != formattedFor)
        {
            formatted.Clear();
            formattedFor = viewer;
        }
        if (!formatted.TryGetValue(message, out var text))
            formatted[message] = text = Format(message);
        return text;
    }

    /// <summary>The line with its colour tags, or null when it is for the other team.</summary>
    private static string? Format(NetChatManager.ChatMessage message)
    {
        bool hasPrefix = message.messageText.StartsWith(NetChatManager.TeamPrefix, StringComparison.Ordinal);
        string text = Label.Escape(message.messageText[(hasPrefix ? NetChatManager.TeamPrefix.Length : 0)..]);
        string tag = Teams.Choose(message.playerAllyGroup, "<color=#00D5FFFF>", "<color=#FF5656FF>", "<color=lime>");
        string speaker = $"{tag}{Label.Escape(message.playerName)}: ";
        if (!hasPrefix || !Teams.AreTwo)
            return $"{speaker}</color>{text}";

        int ownGroup = NetPlayer.LocalPlayer?.Damagable.AllyGroup ?? NetDamagable.NoGroup;
        return message.playerAllyGroup == ownGroup ? $"{speaker}{text}</color>" : null;
    }

    private void OnNewMessage(NetChatManager.ChatMessage message)
    {
        Redraw();
        if (TextOf(message) is not null)
            Wake();
    }

    private void OnAllyGroupChanged(NetDamagable damagable, int allyGroup)
    {
        if (damagable == NetPlayer.LocalPlayer.OrNull()?.Damagable)
            Redraw();
    }

    // The lines already shown take the new texts, so that a message copies one line at most, not the whole log.
    private void Redraw()
    {
        lines.RemoveAll(line => !line.Exists());
        int shown = 0;
        if (NetChatManager.instance.OrNull() is { } chat)
        {
            // Those of messages no longer kept go now and then.
            if (formatted.Count > 2 * chat.messages.Count)
                formatted.Clear();
            foreach (var kept in chat.messages)
            {
                if (TextOf(kept) is not { } text)
                    continue;
                if (shown == lines.Count)
                    lines.Add(defaultChatMessageText.AddCopy());
                lines[shown++].Text = text;
            }
        }

        for (int i = lines.Count - 1; i >= shown; i--)
        {
            lines[i].Object.SetActive(false);
            lines[i].Object.Destroy();
            lines.RemoveAt(i);
        }
    }

    private void Wake() => fadeTime = Time.Now + quietSecondsBeforeFade;
}
