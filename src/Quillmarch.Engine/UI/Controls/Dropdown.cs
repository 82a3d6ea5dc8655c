/*
 * Works as a two-state control: closed, a submit opens the list; open, it chooses the marked
 * entry. Opening clones one button per option, and closing destroys them, so the entries exist
 * only while the list is open. Moving changes just the mark; the value changes when an entry is
 * chosen or a script sets it.
 */
namespace Quillmarch.Engine.UI;

/// <summary>Shows one of several options, and a list of them all when it is opened. Its value is the option's index.</summary>
public sealed class Dropdown : ValueControl<int>
{
    private const float ListGap = 4;

    private readonly List<Button> _entries = [];

    [Authored]
    private int _value;

    [Authored]
    private List<string> _options = [];

    /// <summary>Text keys that stand in for the options until a script sets those.</summary>
    [Authored, TextKey]
    private List<string> _optionKeys = [];

    /// <summary>
    /// Index of the highlighted entry, which may differ from the value until it is chosen.
    /// </summary>
    private int _marked;

    [Authored]
    public Label? Caption { get; set; }

    /// <summary>The inactive pop-up, anchored to the control's top.</summary>
    [Authored]
    public Widget? List { get; set; }

    /// <summary>The inactive pattern of an entry in the pop-up, with a label on or under it.</summary>
    [Authored]
    public Button? Entry { get; set; }

    public int Value
    {
        get => _value;
        set => Set(value);
    }

    public IReadOnlyList<string> Options
    {
        // The first read turns the keys into texts and keeps them, so a later change of language
        // does not alter them.
        get => _options.Count > 0 ? _options : _options = _optionKeys.ConvertAll(key => Engine.Texts.Get(key));
        set
        {
            (_options, _optionKeys) = ([.. value], []);
            // Open entries carry indices into the old options, so they must go.
            Close();
            SetSilently(_value);
        }
    }

    public bool IsOpen { get; private set; }

    internal override bool TakesKeyboard => IsOpen;

    private protected override int Stored
    {
        get => _value;
        set => _value = value;
    }

    private protected override bool LooksOn => IsOpen;

    internal override void Submit()
    {
        Play(ClickSound);
        if (IsOpen)
            Choose(_marked);
        else
            Open();
    }

    internal override bool Move(Vector2 direction)
    {
        // Up is positive and lowers the index: from entry 2, a Y of 1 marks entry 1. The ends hold
        // rather than wrap.
        if (IsOpen)
            Mark(Constrain(_marked - (int)direction.Y));
        return IsOpen;
    }

    internal override bool Cancel()
    {
        // Read before closing clears it, so the back key is used up only if a list was open.
        var wasOpen = IsOpen;
        Close();
        return wasOpen;
    }

    internal override void OnFocusLost() => Close();

    /// <summary>
    /// With no options the upper bound is -1; taking the maximum last still gives 0.
    /// </summary>
    private protected override int Constrain(int value) => Math.Max(0, Math.Min(value, Options.Count - 1));

    private protected override void Show() => Caption?.Text = _value < Options.Count ? Options[_value] : "";

    private void Open()
    {
        if (List is null || Entry is null || Options.Count == 0)
            return;

        for (var i = 0; i < Options.Count; i++)
        {
            // Each click handler needs its own copy, since the loop variable is shared and would
            // end as the option count.
            var index = i;
            var entry = Engine.Instantiate(Entry, Entry.Transform.Parent);
            entry.Object.Name = $"{Entry.Object.Name}{index}";
            entry.Object.SetActive(true);
            entry.Object.GetInChildren<Label>()?.Text = Options[index];
            entry.OnClick.Add(() => Choose(index));
            _entries.Add(entry);
        }
        IsOpen = true;
        // Layout skips inactive objects, so the list is activated before its size is read.
        List.Object.SetActive(true);

        var height = List.LaidOutSize.Y + ListGap;
        var fitsBelow = Widget.ScreenBounds.Min.Y >= height * Widget.PixelsPerUnit;
        // Offsets count upwards from the control's top. For a control 40 high and a list 200 high,
        // -44 puts the list below, and 204 puts it above when the room beneath is too small.
        List.Offset = new Vector2(0, fitsBelow ? -Widget.LaidOutSize.Y - ListGap : height);
        Mark(_value);
    }

    private void Mark(int index)
    {
        _marked = index;
        for (var i = 0; i < _entries.Count; i++)
            _entries[i].IsSelected = i == index;
        _entries[index].Widget.ScrollIntoView();
    }

    private void Choose(int index)
    {
        // Closing first means that whatever the setter runs finds the list already shut.
        Close();
        Value = index;
    }

    private void Close()
    {
        if (!IsOpen)
            return;

        IsOpen = false;
        List!.Object.SetActive(false);
        foreach (var entry in _entries)
            entry.Object.Destroy();
        _entries.Clear();
    }
}
