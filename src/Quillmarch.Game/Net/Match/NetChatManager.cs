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

    // Each word's expression, parsed once; null for one that is not an expression, which is masked as it is written.
    private (string Word, Regex? Pattern)[]? filters;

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
        filters ??= [.. badWords.Where(word => !string.IsNullOrEmpty(word)).Select(word => (word, Parse(word)))];
        foreach (var (word, pattern) in filters)
            textToFilter = Mask(textToFilter, word, pattern);
        return textToFilter;
    }

    protected override void OnWake()
    {
        base.OnWake();
        instance = this;
    }

    protected override void OnEnable() => WhileEnabled(NetEvents.OnChatMessage, Receive);

    private static Regex? Parse(string word)
    {
        try
        {
            return new Regex(word, RegexOptions.IgnoreCase);
        }
        catch (RegexParseException)
        {
            return null;
        }
    }

    /// <summary>Most lines are clean, so the mask is made only for a word that the line holds.</summary>
    private static string Mask(string text, string word, Regex? pattern)
    {
        if (pattern is not null)
            return pattern.IsMatch(text) ? pattern.Replace(text, new string('*', word.Length + 1)) : text;
        return text.Contains(word, StringComparison.OrdinalIgnoreCase)
            ? text.Replace(word, new string('*', word.Length + 1), StringComparison.OrdinalIgnoreCase)
            : text;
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
