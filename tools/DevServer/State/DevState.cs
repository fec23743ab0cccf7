using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace DevServer.State;

/// <summary>Reason of a balance change as carried by the "balance" hall push.</summary>
internal static class BalanceReason
{
    public const int Table = 0;
    public const int Register = 216;
}

/// <summary>The server's in-memory accounts, tokens, balances and SMS codes. All members lock.</summary>
internal sealed class DevState : IWallet
{
    public const int SmsCodeMinutes = 10;
    public const int SmsMaxWrongTries = 5;
    public const int SmsMaxPerHour = 5;

    private readonly object gate = new();
    private readonly DevServerOptions options;
    private readonly TimeProvider clock;
    private readonly Dictionary<long, Account> accounts = new();
    private readonly Dictionary<string, long> guestByUdid = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> byPhone = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> byToken = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> byHallToken = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SmsTicket> smsByPhone = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<DateTimeOffset>> smsSends = new(StringComparer.Ordinal);
    private long nextUserId = 100_001;

    public DevState(DevServerOptions options, TimeProvider? clock = null)
    {
        this.options = options;
        this.clock = clock ?? TimeProvider.System;
    }

    /// <summary>Raised after a balance changed (outside the lock): user id and reason.</summary>
    public event Action<long, int>? BalanceChanged;
    /// <summary>Raised when a verification code is "sent": phone and code. The local stand-in for the SMS gateway.</summary>
    public event Action<string, string>? SmsSent;

    public DateTimeOffset Now => clock.GetUtcNow();

    // ---- accounts and tokens ----

    /// <summary>The guest account of a device, created on first use; issues fresh tokens.</summary>
    public Account GuestLogin(string udid)
    {
        lock (gate)
        {
            if (!guestByUdid.TryGetValue(udid, out var id))
            {
                var acc = NewAccount(udid);
                guestByUdid[udid] = acc.UserId;
                id = acc.UserId;
            }
            var a = accounts[id];
            IssueTokens(a);
            return a;
        }
    }

    /// <summary>A guest account exists for the device.</summary>
    public bool HasGuest(string udid)
    {
        lock (gate) return guestByUdid.ContainsKey(udid);
    }

    private Account NewAccount(string udid)
    {
        long id = nextUserId++;
        var a = new Account
        {
            UserId = id,
            Udid = udid,
            Name = "Guest" + id.ToString(CultureInfo.InvariantCulture),
            HeadIndex = (int)(id % 10),
            CreateTime = Now.ToUnixTimeSeconds(),
            Chips = options.GuestChips,
            Money = options.GuestMoney,
            Bonus = options.GuestBonus,
            InviteCode = id.ToString("X", CultureInfo.InvariantCulture),
        };
        accounts[id] = a;
        return a;
    }

    /// <summary>Replaces the account's HTTP and hall tokens; the old ones stop working.</summary>
    public void IssueTokens(Account a)
    {
        lock (gate)
        {
            if (a.Token != null) byToken.Remove(a.Token);
            if (a.HallToken != null) byHallToken.Remove(a.HallToken);
            a.Token = RandomNumberGenerator.GetHexString(48, lowercase: true);
            a.HallToken = RandomNumberGenerator.GetHexString(48, lowercase: true);
            byToken[a.Token] = a.UserId;
            byHallToken[a.HallToken] = a.UserId;
        }
    }

    /// <summary>Marks a login: first-login flags for the reply, then the day of this login.</summary>
    public (bool first, bool todayFirst) NoteLogin(Account a)
    {
        lock (gate)
        {
            var today = DateOnly.FromDateTime(Now.UtcDateTime);
            bool first = !a.LoggedInBefore;
            bool todayFirst = a.LastLoginDay != today;
            if (todayFirst && a.LastLoginDay != default) { a.SignedToday = false; }
            a.LoggedInBefore = true;
            a.LastLoginDay = today;
            return (first, todayFirst);
        }
    }

    public Account? ByToken(string? token)
    {
        if (string.IsNullOrEmpty(token)) return null;
        lock (gate) return byToken.TryGetValue(token, out var id) ? accounts[id] : null;
    }

    public Account? ByHallToken(string? token)
    {
        if (string.IsNullOrEmpty(token)) return null;
        lock (gate) return byHallToken.TryGetValue(token, out var id) ? accounts[id] : null;
    }

    public Account? ById(long userId)
    {
        lock (gate) return accounts.GetValueOrDefault(userId);
    }

    public Account? ByPhone(string phone)
    {
        lock (gate) return byPhone.TryGetValue(phone, out var id) ? accounts[id] : null;
    }

    public IReadOnlyList<long> AllUserIds()
    {
        lock (gate) return accounts.Keys.ToList();
    }

    /// <summary>Makes the account's current HTTP token stale (as a newer login elsewhere would).</summary>
    public void RevokeHallToken(long userId)
    {
        lock (gate)
        {
            if (accounts.TryGetValue(userId, out var a) && a.HallToken != null)
            {
                byHallToken.Remove(a.HallToken);
                a.HallToken = null;
            }
        }
    }

    /// <summary>Forgets every HTTP and hall token, as a restarted server would.</summary>
    public void ForgetTokens()
    {
        lock (gate)
        {
            byToken.Clear();
            byHallToken.Clear();
            foreach (var a in accounts.Values) { a.Token = null; a.HallToken = null; }
        }
    }

    public void RevokeToken(long userId)
    {
        lock (gate)
        {
            if (accounts.TryGetValue(userId, out var a) && a.Token != null)
            {
                byToken.Remove(a.Token);
                a.Token = null;
            }
        }
    }

    // ---- phone accounts ----

    /// <summary>Binds a phone to the device's guest when that guest has none, else opens a new phone
    /// account. Returns the account and whether a guest was bound.</summary>
    public (Account account, bool boundGuest)? RegisterPhone(string phone, string country, string udid, string passwordDigest)
    {
        lock (gate)
        {
            if (byPhone.ContainsKey(phone)) return null;
            Account a;
            bool bound = false;
            if (guestByUdid.TryGetValue(udid, out var gid) && accounts[gid].Phone == null)
            {
                a = accounts[gid];
                bound = true;
            }
            else
            {
                a = NewAccount(udid);
            }
            a.Phone = phone;
            a.Country = country;
            SetPassword(a, passwordDigest);
            byPhone[phone] = a.UserId;
            return (a, bound);
        }
    }

    public void SetPassword(Account a, string passwordDigest)
    {
        lock (gate)
        {
            a.PasswordSalt = RandomNumberGenerator.GetBytes(16);
            a.PasswordHash = HashPassword(passwordDigest, a.PasswordSalt);
        }
    }

    public bool CheckPassword(Account a, string passwordDigest)
    {
        lock (gate)
        {
            if (a.PasswordHash == null || a.PasswordSalt == null) return false;
            return CryptographicOperations.FixedTimeEquals(a.PasswordHash, HashPassword(passwordDigest, a.PasswordSalt));
        }
    }

    private static byte[] HashPassword(string digest, byte[] salt)
        => Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(digest), salt, 10_000, HashAlgorithmName.SHA256, 32);

    // ---- SMS codes ----

    /// <summary>Issues a six-digit code for the phone, or null when the hourly limit is reached.</summary>
    public string? SendSmsCode(string phone, int type, string? deviceUdid)
    {
        string code;
        lock (gate)
        {
            var now = Now;
            var sends = smsSends.TryGetValue(phone, out var l) ? l : smsSends[phone] = new List<DateTimeOffset>();
            sends.RemoveAll(t => now - t > TimeSpan.FromHours(1));
            if (sends.Count >= SmsMaxPerHour) return null;
            sends.Add(now);
            // Codes travel as integers, so they never start with 0.
            code = RandomNumberGenerator.GetInt32(100_000, 1_000_000).ToString(CultureInfo.InvariantCulture);
            smsByPhone[phone] = new SmsTicket(phone, type, code, now, deviceUdid);
        }
        SmsSent?.Invoke(phone, code);
        return code;
    }

    public enum VerifyResult { Ok, Wrong, NoCode }

    /// <summary>Checks a code; a right one marks the phone verified for its purpose (and device, when known).</summary>
    public VerifyResult VerifySmsCode(string phone, string code, string? deviceUdid)
    {
        lock (gate)
        {
            if (!smsByPhone.TryGetValue(phone, out var t) || Expired(t.IssuedAt)) return VerifyResult.NoCode;
            if (!string.Equals(t.Code, code, StringComparison.Ordinal))
            {
                t.WrongTries++;
                if (t.WrongTries >= SmsMaxWrongTries) smsByPhone.Remove(phone);
                return VerifyResult.Wrong;
            }
            t.Verified = true;
            t.VerifiedAt = Now;
            if (deviceUdid != null) t.DeviceUdid = deviceUdid;
            return VerifyResult.Ok;
        }
    }

    /// <summary>Takes the verified code of a phone for a purpose (registration 2, reset 3); it is used up.
    /// When the code was asked for from a known device, the registering device must be that one.</summary>
    public bool TakeVerified(string phone, int type, string? udid)
    {
        lock (gate)
        {
            if (!smsByPhone.TryGetValue(phone, out var t)) return false;
            if (!t.Verified || t.Type != type || Expired(t.VerifiedAt)) return false;
            if (t.DeviceUdid != null && udid != null && !string.Equals(t.DeviceUdid, udid, StringComparison.Ordinal)) return false;
            smsByPhone.Remove(phone);
            return true;
        }
    }

    /// <summary>The last code sent to a phone (tests read it in place of the phone).</summary>
    public string? PeekSmsCode(string phone)
    {
        lock (gate) return smsByPhone.TryGetValue(phone, out var t) ? t.Code : null;
    }

    private bool Expired(DateTimeOffset at) => Now - at > TimeSpan.FromMinutes(SmsCodeMinutes);

    private sealed class SmsTicket(string phone, int type, string code, DateTimeOffset issuedAt, string? deviceUdid)
    {
        public string Phone { get; } = phone;
        public int Type { get; } = type;
        public string Code { get; } = code;
        public DateTimeOffset IssuedAt { get; } = issuedAt;
        public string? DeviceUdid { get; set; } = deviceUdid;
        public int WrongTries { get; set; }
        public bool Verified { get; set; }
        public DateTimeOffset VerifiedAt { get; set; }
    }

    // ---- balances ----

    /// <summary>Sets the three balances and tells the hall.</summary>
    public void SetBalance(long userId, double money, double bonus, long chips, int reason)
    {
        lock (gate)
        {
            var a = accounts[userId];
            a.Money = Round2(money);
            a.Bonus = Round2(bonus);
            a.Chips = chips;
        }
        BalanceChanged?.Invoke(userId, reason);
    }

    public void AddRewards(long userId, IEnumerable<(int currency, double amount)> items, int reason)
    {
        lock (gate)
        {
            var a = accounts[userId];
            foreach (var (currency, amount) in items)
            {
                switch (currency)
                {
                    case 1: a.Money = Round2(a.Money + amount); break;
                    case 2: a.Bonus = Round2(a.Bonus + amount); break;
                    case 3: a.Chips += (long)Math.Round(amount, MidpointRounding.AwayFromZero); break;
                }
            }
        }
        BalanceChanged?.Invoke(userId, reason);
    }

    public (double money, double bonus, long chips) Balances(long userId)
    {
        lock (gate)
        {
            var a = accounts[userId];
            return (a.Money, a.Bonus, a.Chips);
        }
    }

    /// <summary>VIP rooms play with money plus bonus, chip rooms with chips.</summary>
    public double Balance(long userId, string roomType)
    {
        lock (gate)
        {
            if (!accounts.TryGetValue(userId, out var a)) return 0;
            return IsVip(roomType) ? Round2(a.Money + a.Bonus) : a.Chips;
        }
    }

    /// <summary>Applies a table's win or loss. VIP losses take bonus first, then money; wins go to money.
    /// Chips are whole. No balance goes below zero.</summary>
    public void Settle(long userId, string roomType, double delta)
    {
        if (double.IsNaN(delta) || double.IsInfinity(delta)) throw new ArgumentOutOfRangeException(nameof(delta));
        lock (gate)
        {
            if (!accounts.TryGetValue(userId, out var a)) return;
            if (IsVip(roomType))
            {
                if (delta >= 0) a.Money = Round2(a.Money + delta);
                else
                {
                    double loss = -delta;
                    double fromBonus = Math.Min(a.Bonus, loss);
                    a.Bonus = Round2(a.Bonus - fromBonus);
                    a.Money = Round2(Math.Max(0, a.Money - (loss - fromBonus)));
                }
            }
            else
            {
                a.Chips = Math.Max(0, a.Chips + (long)Math.Round(delta, MidpointRounding.ToEven));
            }
        }
        BalanceChanged?.Invoke(userId, BalanceReason.Table);
    }

    private static bool IsVip(string roomType) => string.Equals(roomType, "VIP", StringComparison.OrdinalIgnoreCase);

    private static double Round2(double v) => Math.Round(v, 2, MidpointRounding.AwayFromZero);
}
