/*
 * Empty model type that fills the module parameter of ChargeFirstControl's base.
 */
namespace Holdem.Commerce;

public sealed class ChargeFirstModule { }
