using Engine;

namespace Holdem.Table;

/// <summary>One payout row of the rules tab: the award and the hand category that wins it.</summary>
public sealed class LuckyPotViewItem
{
    public Text? percentText;
    public Text? text_Name;

    public LuckyPotViewItem(Text? percentText, Text? text_Name)
    {
        this.percentText = percentText;
        this.text_Name = text_Name;
    }
}
