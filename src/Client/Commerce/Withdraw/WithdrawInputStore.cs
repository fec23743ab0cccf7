namespace Holdem.Commerce;

/// <summary>A remembered cash-out account: the payee, the tax number, the key type (its position in the
/// form's list) and the key (the CPF for a CPF key).</summary>
public sealed class WithdrawInputInfo
{
    public string? name;
    public string? cpf;
    public int pix_type;
    public string? account;
}

/// <summary>The cash-out account last sent successfully, per user, protected as the other secrets of
/// the saved records are (see <see cref="UserSecrets"/>).</summary>
public static class WithdrawInputStore
{
    public const string Kind = "withdrawInputInfo";

    public static WithdrawInputInfo? Get() => UserSecrets.Read<WithdrawInputInfo>(Kind);

    public static void Set(WithdrawInputInfo info) => UserSecrets.Write(Kind, info);
}
