namespace Holdem.Net;

public sealed class MoneyNotEnough
{
    public double money { get; set; }
    public long chips { get; set; }
    public int charge_id { get; set; }
    public int left_times { get; set; }
}
