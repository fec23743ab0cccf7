namespace Holdem.Core;

/// <summary>
/// Marks a field, a property or a whole record whose values are secrets (a password, a token, a
/// payment form's or a cash-out's details): the developers' dumps and logs print "***" in their place.
/// Fields whose names say what they hold (password, token, ...) are masked without it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Class, Inherited = true)]
public sealed class SecretAttribute : Attribute { }
