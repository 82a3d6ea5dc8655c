namespace Quillmarch.Game.Core;

/// <summary>
/// What something costs or pays out. Content writes amounts by currency: <c>{ Credits: 500, premium: { Cores: 2 } }</c>.
/// </summary>
public sealed class Price : ICustomContent
{
    public enum PaymentType
    {
        IngameCurrency = 0,
        PremiumCurrency = 1,
        AllCurrencies = 3,
    }

    public List<Summ> requirements = [];
    public List<Summ> premiumRequirements = [];

    /// <summary>Whether the balances cover the amounts, added up by currency.</summary>
    public static bool AreRequirementsAffordable(List<Summ> requirements) => AreAffordable(requirements, null);

    /// <summary>Takes the amounts without asking whether they are there; no balance falls below 0.</summary>
    public static void PayForRequirements(List<Summ> requirements) => ChangeBalances(requirements, -1);

    public static void AddCurrencyFromRequirements(List<Summ> requirements) => ChangeBalances(requirements, 1);

    public bool IsAffordableForIngameCurrency() => AreRequirementsAffordable(requirements);

    public bool IsAffordableForPremiumCurrency() => AreRequirementsAffordable(premiumRequirements);

    /// <summary>Whether both lists can be paid together.</summary>
    public bool IsAffordable() =>
        AreAffordable(requirements, premiumRequirements) && AreAffordable(premiumRequirements, requirements);

    /// <summary>
    /// For a price whose lists are alternatives: whether this one is on offer and can be paid. Only a price with
    /// nothing in either list is free.
    /// </summary>
    public bool CanBePaidWith(PaymentType paymentType) =>
        paymentType switch
        {
            PaymentType.IngameCurrency => requirements.Count > 0
                ? IsAffordableForIngameCurrency()
                : premiumRequirements.Count == 0,
            PaymentType.PremiumCurrency => premiumRequirements.Count > 0 && IsAffordableForPremiumCurrency(),
            _ => IsAffordable(),
        };

    /// <summary>A copy whose in-game amounts are multiplied, and truncated.</summary>
    public Price Scaled(float factor) =>
        new()
        {
            requirements = requirements.ConvertAll(summ => new Summ
            {
                currency = summ.currency,
                amount = (int)(summ.amount * factor),
            }),
            premiumRequirements = premiumRequirements,
        };

    public void Pay(PaymentType paymentType) => ForEachList(paymentType, PayForRequirements);

    /// <summary>Adds the amounts to the player's balances.</summary>
    public void Get(PaymentType paymentType) => ForEachList(paymentType, AddCurrencyFromRequirements);

    bool ICustomContent.TryRead(ContentValue value)
    {
        if (value[nameof(requirements)] is not null || value[nameof(premiumRequirements)] is not null)
            return false;

        requirements = ReadAmounts(value);
        premiumRequirements = value["premium"] is { } premium ? ReadAmounts(premium) : [];
        return true;
    }

    private static List<Summ> ReadAmounts(ContentValue amounts) =>
        [
            .. from entry in amounts.Entries
            where entry.Key != "premium"
            let name = amounts.Wrap(new ScalarNode(entry.Value.Node.Location, entry.Key))
            select new Summ { currency = name.As<Currency>(), amount = entry.Value.As<int>() },
        ];

    private static bool AreAffordable(List<Summ> pairs, List<Summ>? paidAlongside)
    {
        foreach (var pair in pairs)
        {
            if (
                Total(pairs, pair.currency) + Total(paidAlongside, pair.currency)
                > SaveUtility.GetCurrencyAmount(pair.currency)
            )
                return false;
        }

        return true;
    }

    private static long Total(List<Summ>? pairs, Currency? currency)
    {
        long total = 0;
        for (int i = 0; i < pairs?.Count; i++)
            total += pairs[i].currency == currency ? pairs[i].amount : 0;
        return total;
    }

    private static void ChangeBalances(List<Summ> pairs, long sign)
    {
        foreach (var pair in pairs)
        {
            long balance = SaveUtility.GetCurrencyAmount(pair.currency) + sign * pair.amount;
            SaveUtility.SetCurrencyAmount(pair.currency, int.CreateSaturating(balance));
        }
    }

    private void ForEachList(PaymentType paymentType, Action<List<Summ>> action)
    {
        if (paymentType is PaymentType.IngameCurrency or PaymentType.AllCurrencies)
            action(requirements);
        if (paymentType is PaymentType.PremiumCurrency or PaymentType.AllCurrencies)
            action(premiumRequirements);
    }

    /// <summary>An amount of one currency.</summary>
    public sealed class Summ
    {
        public Currency? currency;
        public int amount;
    }
}
