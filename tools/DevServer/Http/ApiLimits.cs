namespace DevServer.Http;

/// <summary>What one client may ask of the API: logins and new guests per client address, and the
/// lock of a phone's password login after wrong passwords. The tables forget idle entries.</summary>
internal sealed class ApiLimits
{
    private readonly DevServerOptions options;
    private readonly TimeProvider clock;
    private readonly WindowLimit guests, logins;
    private readonly object gate = new();
    private readonly Dictionary<string, (int Wrong, DateTimeOffset LockedUntil)> passwords = new(StringComparer.Ordinal);

    public ApiLimits(DevServerOptions options, TimeProvider? clock = null)
    {
        this.options = options;
        this.clock = clock ?? TimeProvider.System;
        guests = new WindowLimit(options.GuestsPerAddressPerHour, TimeSpan.FromHours(1), this.clock);
        logins = new WindowLimit(options.LoginsPerAddressPerMinute, TimeSpan.FromMinutes(1), this.clock);
    }

    /// <summary>Counts a login from the address; false when it has had too many this minute.</summary>
    public bool TakeLogin(string address) => logins.Take(address);

    /// <summary>Counts a new guest account from the address; false when it has made too many this hour.</summary>
    public bool TakeGuest(string address) => guests.Take(address);

    /// <summary>When the phone's password login is locked: until when; null when it is open.</summary>
    public DateTimeOffset? LockedUntil(string phone)
    {
        lock (gate)
            return passwords.TryGetValue(phone, out var p) && p.LockedUntil > clock.GetUtcNow() ? p.LockedUntil : null;
    }

    /// <summary>Notes a password try: a right one clears the count, the last wrong one of a row locks the login.</summary>
    public void NotePassword(string phone, bool right)
    {
        lock (gate)
        {
            if (right) { passwords.Remove(phone); return; }
            var now = clock.GetUtcNow();
            var p = passwords.GetValueOrDefault(phone);
            if (p.LockedUntil != default && p.LockedUntil <= now) p = default; // a lock that ran out starts a new row
            p.Wrong++;
            if (p.Wrong >= options.PasswordTries) p.LockedUntil = now + TimeSpan.FromMinutes(options.PasswordLockMinutes);
            passwords[phone] = p;
            if (passwords.Count > 100_000) // a flood of made-up numbers: keep the locks only
                foreach (var k in passwords.Where(e => e.Value.LockedUntil <= now).Select(e => e.Key).ToList()) passwords.Remove(k);
        }
    }
}
