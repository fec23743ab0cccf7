using Holdem.Net;

namespace Holdem.Commerce;

/// <summary>What the form was opened for (the payment flow passes none; the form reads the flow).</summary>
public sealed class ChargeExInputModule
{
    public ChargeConfig? info;
    public ChargeConfig? config;
    public ChargeMethodInfo? method;
}
