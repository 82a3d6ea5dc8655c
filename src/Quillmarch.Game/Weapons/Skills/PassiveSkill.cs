namespace Quillmarch.Game.Weapons;

/// <summary>A lasting bonus that the player switches on with skill points. Its name is its key in the profile.</summary>
public class PassiveSkill : DataAsset
{
    public static readonly Signal<PassiveSkill, bool> OnPassiveSkillStateChangedEvent = new();

    [TextKey]
    public string localizedNameKey = "";

    [TextKey]
    public string localizedDescriptionKey = "";
    public Sprite? iconSprite;

    /// <summary>The skill points it takes while it is on.</summary>
    public int pointsCountRequired = 1;

    public bool IsEnabled { get; private set; }

    /// <summary>Repeating it is harmless: a skill's effect never stacks.</summary>
    public virtual void SetEnabled(bool isEnabled)
    {
        SaveUtility.SetSkillEnabled(this, isEnabled);
        IsEnabled = isEnabled;
        OnPassiveSkillStateChangedEvent.Raise(this, isEnabled);
    }

    /// <summary>Makes the handler listen exactly while the skill is on.</summary>
    protected void ListenWhileEnabled<THandler>(SignalBase<THandler> signal, THandler handler)
        where THandler : Delegate
    {
        if (IsEnabled)
            signal.Add(handler);
        else
            signal.Remove(handler);
    }
}
