namespace Quillmarch.Engine.UI;

/// <summary>Draws text. It reads <c>&lt;color=#rrggbb&gt;</c> and <c>&lt;b&gt;</c> tags unless it is literal.</summary>
public sealed class Label : Graphic
{
    private readonly TextLayout _layout;

    [Authored]
    private string? _text;

    [Authored, Shorthand, TextKey]
    private string _key = "";
    private int? _number;
    private bool _unread = true;
    private Vector2? _fittedTo;

    public Label() => _layout = new TextLayout(this);

    public string Text
    {
        get => _text ?? (_key.Length == 0 ? "" : Engine.Texts.Get(_key));
        set
        {
            _number = null;
            Change(ref _text, value);
        }
    }

    /// <summary>The key of the localised text that is shown until a text is set.</summary>
    public string Key
    {
        get => _key;
        set
        {
            _number = null;
            Change(ref _text, null);
            Change(ref _key, value);
        }
    }

    /// <summary>The size of the letters: the height of an em in layout units.</summary>
    [Authored]
    public float Size
    {
        get;
        set => Change(ref field, value);
    } = 16;

    [Authored]
    public FontWeight Weight
    {
        get;
        set => Change(ref field, value);
    }

    [Authored]
    public Anchor Align
    {
        get;
        set => Change(ref field, value);
    } = Anchor.Left;

    [Authored]
    public bool Wrap
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>Shows tags as they are written. Set it wherever a player's words are shown.</summary>
    [Authored]
    public bool Literal
    {
        get;
        set => Change(ref field, value);
    }

    [Authored]
    public bool Uppercase
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>Extra space after each letter, in ems.</summary>
    [Authored]
    public float Tracking
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>The distance between lines, in ems.</summary>
    [Authored]
    public float LineHeight
    {
        get;
        set => Change(ref field, value);
    } = 1.3f;

    [Authored]
    public Insets Padding
    {
        get;
        set => Change(ref field, value);
    }

    /// <summary>The colour of a soft edge that keeps the text readable over the world.</summary>
    [Authored]
    public Color Outline { get; set; }

    public ReadOnlySpan<Glyph> Glyphs => _layout.Glyphs;

    /// <summary>The size the letters are drawn at, which is smaller than <see cref="Size"/> in a tight spot.</summary>
    public float FittedSize => _layout.FittedSize;

    /// <summary>The field whose text this label shows.</summary>
    public InputField? Field { get; internal set; }

    /// <summary>Makes a player's words safe to put into a text that also has tags.</summary>
    public static string Escape(string text) => text.Replace("<", "<" + TextLayout.Invisible);

    /// <summary>Shows a number, without allocating when it is the one already shown.</summary>
    public void SetNumber(int number)
    {
        if (_number == number)
            return;

        Text = Engine.UI.TextOf(number);
        _number = number;
    }

    internal float Measure(int axis, float width)
    {
        Read();
        var room = axis == 1 && Wrap ? width - Padding.Sum(0) : float.MaxValue;
        return MathF.Ceiling(_layout.Measure(room)[axis]) + Padding.Sum(axis);
    }

    internal void Fit(Vector2 extent)
    {
        if (_fittedTo == extent)
            return;

        _fittedTo = extent;
        var room = extent - new Vector2(Padding.Sum(0), Padding.Sum(1));
        _layout.Fit(new Vector2(Padding.Left, Padding.Bottom), room, mayShorten: Field is null);
    }

    private protected override void OnLayoutChanged()
    {
        (_unread, _fittedTo) = (true, null);
        base.OnLayoutChanged();
    }

    private void Read()
    {
        if (_unread)
            _layout.Read(Text);
        _unread = false;
    }
}
