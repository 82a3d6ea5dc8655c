/*
 * Keeps one upgrade node in one of three states, and redraws it, saves it and passes the change
 * down the tree whenever that state moves. Initialize ties the node to its data and parent, and
 * must run on the parent first, because the child's line reads the parent's node. The dialog
 * opened by ShowNodeDialog calls back into Buy or Activate, which set CurrentState; its setter
 * runs OnStateChanged, which saves, redraws, updates the children and switches off the siblings of
 * an optional node.
 */
namespace Quillmarch.Game.UI;

/// <summary>One node on the upgrade screen: its state, its line to its parent, and the dialog that buys it.</summary>
public sealed class UpgradeTreeNodeUI : Component
{
    public enum State
    {
        /// <summary>
        /// The parent is not Enabled. As the zero value, this is also what a node holds before
        /// Initialize.
        /// </summary>
        Locked,
        /// <summary>
        /// The parent is Enabled or there is none, but the node is off, whether bought or not.
        /// </summary>
        Disabled,
        Enabled,
    }

    public readonly List<UpgradeTreeNodeUI> children = [];

    public Transform linesLayout = null!;
    public LineUI defaultLineUI = null!;
    public Sprite lineForUsualNodes = null!;
    public Sprite lineForToggleNodes = null!;
    public Sprite backgroundForUsualNodes = null!;
    public Sprite backgroundForOptionalNodes = null!;
    public Sprite backgroundForRootNodes = null!;
    public Picture background = null!;
    public Picture lockIcon = null!;
    public Picture icon = null!;
    public Picture isAffordableIcon = null!;
    public Label nameText = null!;
    public ColorReference enabledColor = new(new Color(0, 1, 0, 1));
    public ColorReference disabledColor = new(new Color(0.5f, 0.5f, 0.5f, 1));

    /// <summary>The price that the dialog copies.</summary>
    public PriceRequirementsUI priceRequirementsUI = null!;

    /// <summary>The price under a node that is not bought.</summary>
    public PriceRequirementsUI priceTag = null!;
    public SoundClip? purchaseSound;

    private UpgradeTreeNodeUI? _parent;
    private LineUI? _lineUI;

    public UpgradeTreeNode node { get; private set; } = null!;

    public State CurrentState
    {
        get;
        private set
        {
            if (field == value)
                return;

            field = value;
            OnStateChanged();
        }
    }

    /// <summary>
    /// Read from the save each time, and separate from the state: a bought node can be Disabled.
    /// </summary>
    private bool IsBought => SaveUtility.GetUpgradeNodeIsBought(node);

    public void Initialize(UpgradeTreeNode node, UpgradeTreeNodeUI? parent)
    {
        (this.node, _parent) = (node, parent);
        nameText.Text = node.GetLocalizedName();
        priceTag.price = node.price;
        UpdateCurrentState();
        if (parent is not null)
        {
            _lineUI = Engine.Instantiate(defaultLineUI, linesLayout);
            _lineUI.Object.SetActive(true);
        }
        // Needed although the setter redraws: a node that starts Locked never leaves the zero
        // value, so nothing was drawn yet, and for the others the line did not exist at that time.
        UpdateView();
    }

    /// <summary>
    /// A parent that is off locks the child whatever the save says, and the setter then stores the
    /// child as off. So when a parent goes from Enabled to Disabled, an Enabled child becomes
    /// Locked, and once the parent is back the child is Disabled, not Enabled.
    /// </summary>
    public void UpdateCurrentState() =>
        CurrentState =
            _parent is { CurrentState: not State.Enabled } ? State.Locked
            : SaveUtility.GetUpgradeState(node) ? State.Enabled
            : State.Disabled;

    public void UpdateView()
    {
        background.Sprite =
            _parent is null ? backgroundForRootNodes
            : node.IsOptionalNode ? backgroundForOptionalNodes
            : backgroundForUsualNodes;
        background.Color = CurrentState == State.Enabled ? enabledColor : disabledColor;
        lockIcon.Object.SetActive(CurrentState == State.Locked);
        icon.Sprite = node.icon;
        icon.Color = node.iconColor;
        isAffordableIcon.Object.SetActive(
            CurrentState == State.Disabled && node.price.CanBePaidWith(Price.PaymentType.IngameCurrency)
        );
        priceTag.Object.SetActive(!IsBought);
        UpdateLineUI();
    }

    /// <summary>Places this node and all below it.</summary>
    public void UpdatePosition()
    {
        Require<Widget>().Offset = node.position;
        children.ForEach(child => child.UpdatePosition());
    }

    public void UpdateLineUI()
    {
        if (_lineUI is null || _parent is null)
            return;

        _lineUI.image.Sprite =
            node.IsOptionalNode && CurrentState != State.Enabled ? lineForToggleNodes : lineForUsualNodes;
        _lineUI.color = background.Color;
        (_lineUI.start, _lineUI.end) = (_parent.node.GetWorldPosition(), node.GetWorldPosition());
        _lineUI.UpdateUI();
    }

    public void ShowNodeDialog()
    {
        var (caption, action) = ChooseOffer();
        priceRequirementsUI.price = node.price;
        ModalDialog.Instance?.Show(
            node.GetLocalizedName(),
            node.GetLocalizedDescription(),
            caption.Localize(),
            action is null ? "" : "UpgradeTreeNodeDialog.BtnCancel".Localize(),
            node.icon,
            action,
            btn2Pressed: null,
            IsBought || CurrentState == State.Enabled ? null : priceRequirementsUI.Get<Widget>(),
            showDefaultContext: true
        );
    }

    public void BuyForTrophies() => Buy(Price.PaymentType.IngameCurrency);

    public void BuyUsingPremiumCurrency() => Buy(Price.PaymentType.PremiumCurrency);

    public void Buy(Price.PaymentType paymentType)
    {
        // The dialog outlives the screen, and the balance that it was opened with.
        if (IsDestroyed || IsBought || !node.price.CanBePaidWith(paymentType))
            return;

        // Has to come before the state changes: the setter runs UpdateView, which hides the price
        // tag by IsBought.
        SaveUtility.SetUpgradeNodeIsBought(node, true);
        CurrentState = State.Enabled;
        node.price.Pay(paymentType);
        AudioManager.Play2D(purchaseSound);
    }

    public void SaveStateToFile() => SaveUtility.SetUpgradeState(node, CurrentState == State.Enabled);

    /// <summary>
    /// Tries the offers in order, so a bought node is not offered for sale again, and the ingame
    /// currency wins when both would do. A null action also makes ShowNodeDialog leave the second
    /// button's text empty.
    /// </summary>
    private (string Caption, ModalDialog.DialogBtnPressed? Action) ChooseOffer()
    {
        if (CurrentState != State.Disabled)
            return ("UpgradeTreeNodeDialog.BtnOK", null);
        if (IsBought)
            return ("UpgradeTreeNodeDialog.BtnActivate", Activate);
        if (node.price.CanBePaidWith(Price.PaymentType.IngameCurrency))
            return ("UpgradeTreeNodeDialog.BtnBuy", BuyForTrophies);
        if (node.price.CanBePaidWith(Price.PaymentType.PremiumCurrency))
            return ("UpgradeTreeNodeDialog.BtnBuyUsingPremium", BuyUsingPremiumCurrency);
        return ("UpgradeTreeNodeDialog.BtnCancel", null);
    }

    private void Activate()
    {
        if (!IsDestroyed)
            CurrentState = State.Enabled;
    }

    private void OnStateChanged()
    {
        SaveStateToFile();
        UpdateView();
        children.ForEach(child => child.UpdateCurrentState());
        if (CurrentState != State.Enabled || !node.IsOptionalNode)
            return;

        // Enabling an optional node turns its siblings off. They become Disabled, so their own
        // pass returns above and does not come back here. This needs a parent, so a root must not
        // be optional.
        foreach (var sibling in _parent!.children.Where(sibling => sibling != this))
            sibling.CurrentState = State.Disabled;
    }
}
