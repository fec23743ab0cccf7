using System.Text.Json.Serialization;

namespace Holdem.UI;

/// <summary>Currencies of reward and price lines; values of 4 and above pass through for special prizes.</summary>
public enum CurrencyType
{
    MoneyVip = 1,
    MoneyBonus = 2,
    MoneyCM = 3,
    Count = 4,
}

/// <summary>How amounts are shown: full with separators, or abbreviated (K and M behave alike).</summary>
public enum NumberShowType
{
    Comma = 0,
    K = 1,
    M = 2,
}

/// <summary>One reward or price line: a currency type and an amount in its unit.</summary>
public sealed class CurrencyItem
{
    [JsonInclude] public int currency;
    [JsonInclude] public double amount;

    public CurrencyItem() { }
    public CurrencyItem(int currency, double amount) { this.currency = currency; this.amount = amount; }

    [JsonIgnore] public int Currency => currency;
    [JsonIgnore] public string CurrencyName => FuncExtend.GetCurrencyName(currency);

    public string GetCurrncyNumStr(bool forceFormat = false) =>
        FuncExtend.GetMoneyStr(amount, currency, NumberShowType.M);
}
