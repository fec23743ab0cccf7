namespace DevServer.State;

/// <summary>One player account: a guest bound to a device id, optionally bound to a phone.</summary>
internal sealed class Account
{
    public long UserId { get; init; }
    public string Udid { get; set; } = "";
    public string? Phone { get; set; }
    public string Country { get; set; } = "";
    /// <summary>PBKDF2 of the password digest the client sends, with its salt; never the digest itself.</summary>
    public byte[]? PasswordHash { get; set; }
    public byte[]? PasswordSalt { get; set; }

    public string Name { get; set; } = "";
    public int HeadIndex { get; set; }
    public long SetNameTime { get; set; }
    public long CreateTime { get; init; }

    public double Money { get; set; }
    public double Bonus { get; set; }
    public long Chips { get; set; }

    public string InviteCode { get; set; } = "";
    public int InviteUserId { get; set; }
    public int IsOrganic { get; set; } = -1;
    public bool IsAvailable { get; set; } = true;
    public int White { get; set; }
    public int HaveCharge { get; set; }
    public int ChargeGuideStep { get; set; }
    public int FirstCharge { get; set; }
    public bool LoggedInBefore { get; set; }
    public DateOnly LastLoginDay { get; set; }

    /// <summary>The current HTTP token, known only in the run that issued it (the database keeps its
    /// hash); a new login replaces it, so the older one is stale.</summary>
    public string? Token { get; set; }
    /// <summary>The current hall socket token, known as <see cref="Token"/> is.</summary>
    public string? HallToken { get; set; }
    /// <summary>SHA-256 of the current tokens: what is stored and looked up.</summary>
    public byte[]? TokenHash { get; set; }
    public byte[]? HallTokenHash { get; set; }
}
