using System.Text.RegularExpressions;

namespace Quillmarch.Game.Net;

/// <summary>The match's chat. The room keeps every line for later joiners; each client keeps the newest few.</summary>
public sealed class NetChatManager : NetBehaviour
{
    /// <summary>Starts a line that the chat window shows to the sender's team only.</summary>
    public const string TeamPrefix = "/t ";

    public static readonly Signal<ChatMessage> OnNewMessageRecievedEvent = new();

    /// <summary>Oldest first.</summary>
    public readonly List<ChatMessage> messages = [];

    public int maxMessagesInChat = 15;

    /// <summary>Regular expressions whose matches are masked, whatever their case.</summary>
    public List<string> badWords = [];

    public static NetChatManager? instance
    {
        get => field.OrNull();
        private set;
    }

    /// <param name="senderNetPlayer">The character that speaks; null for the local player.</param>
    public void SendChatMessage(string messageText, NetPlayer? senderNetPlayer = null)
    {
        if (
            NetMatchManager.Instance is null
            || !NetPlayer.LocalPlayer.Exists()
            || NetKickedPlayerUI.instance is { isKicked: true }
        )
            return;

        var sender = senderNetPlayer.OrNull();
        string name = sender?.NickName ?? Network.LocalPlayer.NickName;
        int allyGroup = (sender ?? NetPlayer.LocalPlayer).Require<NetDamagable>().AllyGroup;
        NetEvents.Raise(
            new ChatMessage(FilterBadWords(messageText), FilterBadWords(name), allyGroup, Network.NetworkTime)
        );
    }

    public string FilterBadWords(string textToFilter)
    {
        foreach (string word in badWords)
            if (!string.IsNullOrEmpty(word))
                textToFilter = Mask(textToFilter, word);
        return textToFilter;
    }

    protected override void OnWake()
    {
        base.OnWake();
        instance = this;
    }

    protected override void OnEnable() => WhileEnabled(NetEvents.OnChatMessage, Receive);

    private static string Mask(string text, string word)
    {
        // Most lines are clean, so the mask is made only for a word that is there.
        try
        {
            return Regex.IsMatch(text, word, RegexOptions.IgnoreCase)
                ? Regex.Replace(text, word, new string('*', word.Length + 1), RegexOptions.IgnoreCase)
                : text;
        }
        catch (RegexParseException)
        {
            return text.Contains(word, StringComparison.OrdinalIgnoreCase)
                ? text.Replace(word, new string('*', word.Length + 1), StringComparison.OrdinalIgnoreCase)
                : text;
        }
    }

    private void Receive(ChatMessage message)
    {
        messages.Insert(messages.FindLastIndex(earlier => earlier.postTime <= message.postTime) + 1, message);
        messages.RemoveRange(0, Math.Max(messages.Count - maxMessagesInChat, 0));
        OnNewMessageRecievedEvent.Raise(message);
    }

    /// <summary>One line. A player typed its text and name, so both must be drawn literally.</summary>
    public sealed record ChatMessage(string messageText, string playerName, int playerAllyGroup, double postTime);
}
