using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;

namespace DevServer.State;

/// <summary>Reason of a balance change as carried by the "balance" hall push.</summary>
internal static class BalanceReason
{
    public const int Table = 0;
    /// <summary>A hall video's chips.</summary>
    public const int Video = 8;
    /// <summary>The lucky wheel's prizes: a free (or video) spin, a paid spin, a collection spin.</summary>
    public const int WheelFree = 211;
    public const int WheelPaid = 212;
    public const int WheelCollection = 213;
    public const int Mail = 101;
    public const int Register = 216;
    /// <summary>A paid order (the client shows the purchase award).</summary>
    public const int Charge = 12;
    /// <summary>A relief claim (the client shows the relief award in the hall).</summary>
    public const int Relief = 31;
    /// <summary>The first purchase's daily bonus (no award panel: the client flies coins itself).</summary>
    public const int OverCharge = 41;
    // Reasons of our own for awards that the client shows in panels of their own (no reward popup).
    public const int SignIn = 33;
    public const int Jackpot = 34;
}

/// <summary>One step of a feature's balance change: what it adds (currency 1 money, 2 bonus, 3 chips;
/// negative amounts take), the reason the hall's "balance" push carries, and the ledger row's reason
/// (null: the name of <paramref name="Reason"/>) and reference (an order id, a day, a record).</summary>
internal sealed record BalanceStep(IReadOnlyList<(int currency, double amount)> Items, int Reason, string? Ledger = null, string? Reference = null);

/// <summary>
/// The server's accounts, tokens, balances and SMS codes: held in memory for speed and written
/// through to the database (<see cref="Db"/>) before a call returns, except what the tables settle,
/// which is queued to the database's writer so that no action at a table waits for the disk. Every
/// change of money is one transaction with its ledger rows. All members are thread-safe.
/// </summary>
internal sealed class DevState : IWallet
{
    public const int SmsCodeMinutes = 10;
    public const int SmsMaxWrongTries = 5;
    public const int SmsMaxPerHour = 5;

    // Two locks, so that a table never waits for the disk: `gate` guards what memory holds (the accounts,
    // their balances and the lookups) and is held only for memory work; `writeGate` orders the HTTP side's
    // changes, each written to the database (outside `gate`) before memory takes it, and guards the SMS
    // tickets and rewards; only a change that takes money (a paid spin, a cash-out) holds `gate` through
    // its write, so that no table's loss comes between its check and its take. Order: writeGate, then
    // gate; never the other way round.
    private readonly object gate = new();
    private readonly object writeGate = new();
    private readonly DevServerOptions options;
    private readonly TimeProvider clock;
    private readonly Dictionary<long, Account> accounts = new();
    private readonly Dictionary<string, long> guestByUdid = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> byPhone = new(StringComparer.Ordinal);
    // Keyed by the hex of the token's hash, as the database keeps it.
    private readonly Dictionary<string, long> byToken = new(StringComparer.Ordinal);
    private readonly Dictionary<string, long> byHallToken = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SmsTicket> smsByPhone = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<DateTimeOffset>> smsSends = new(StringComparer.Ordinal);
    private readonly Dictionary<long, long> loginRewards = new();
    private long nextUserId;

    /// <summary>Loads every account and ticket of the database; hands left open by a server that
    /// stopped in the middle of them are made void first.</summary>
    public DevState(DevServerOptions options, Database db, TimeProvider? clock = null)
    {
        this.options = options;
        this.clock = clock ?? TimeProvider.System;
        Db = db;
        VoidedHands = db.Write((c, t) => Ledger.VoidOpenHands(c, t, NowMs));
        db.Read(c =>
        {
            var (all, guests) = AccountStore.LoadAll(c);
            foreach (var a in all)
            {
                accounts[a.UserId] = a;
                if (a.Phone != null) byPhone[a.Phone] = a.UserId;
                if (a.TokenHash != null) byToken[Convert.ToHexString(a.TokenHash)] = a.UserId;
                if (a.HallTokenHash != null) byHallToken[Convert.ToHexString(a.HallTokenHash)] = a.UserId;
            }
            foreach (var (udid, id) in guests) guestByUdid[udid] = id;
            var (tickets, sends) = SmsStore.LoadAll(c);
            foreach (var t in tickets) smsByPhone[t.Phone] = t;
            foreach (var (phone, at) in sends)
                (smsSends.TryGetValue(phone, out var l) ? l : smsSends[phone] = new()).Add(at);
            using (var cmd = Database.Command(c, null, "SELECT user_id, chips FROM login_rewards"))
            using (var r = cmd.ExecuteReader())
                while (r.Read()) loginRewards[r.GetInt64(0)] = r.GetInt64(1);
            nextUserId = AccountStore.NextUserId(c);
            return true;
        });
    }

    /// <summary>The database; a feature's store runs its SQL through it (see Migrations.cs).</summary>
    public Database Db { get; }
    /// <summary>Hands that were still open at this start and were made void.</summary>
    public int VoidedHands { get; }

    /// <summary>Raised after a balance changed (outside the lock): user id, reason, and for a feature's
    /// step the balances right after it (so that the hall tells each step with its own balances; null:
    /// the balances as they stand).</summary>
    public event Action<long, int, (double money, double bonus, long chips)?>? BalanceChanged;
    /// <summary>Raised when a verification code is "sent": phone and code. The local stand-in for the SMS gateway.</summary>
    public event Action<string, string>? SmsSent;

    public DateTimeOffset Now => clock.GetUtcNow();
    private long NowMs => Now.ToUnixTimeMilliseconds();

    // ---- accounts and tokens ----

    /// <summary>The guest account of a device, created on first use; issues fresh tokens.</summary>
    public Account GuestLogin(string udid)
    {
        lock (writeGate)
        {
            bool known;
            long id;
            lock (gate) known = guestByUdid.TryGetValue(udid, out id);
            if (!known)
            {
                var acc = NewAccount(udid, (c, t, a) => AccountStore.AddGuest(c, t, udid, a.UserId));
                lock (gate) guestByUdid[udid] = acc.UserId;
                id = acc.UserId;
            }
            Account a;
            lock (gate) a = accounts[id];
            IssueTokens(a);
            return a;
        }
    }

    /// <summary>A guest account exists for the device.</summary>
    public bool HasGuest(string udid)
    {
        lock (gate) return guestByUdid.ContainsKey(udid);
    }

    /// <summary>Opens an account with the new-account balances (its first ledger row) in one transaction.
    /// Runs under <see cref="writeGate"/>.</summary>
    private Account NewAccount(string udid, Action<Microsoft.Data.Sqlite.SqliteConnection, Microsoft.Data.Sqlite.SqliteTransaction, Account>? also = null)
    {
        long id = nextUserId;
        var a = new Account
        {
            UserId = id,
            Udid = udid,
            Name = "Guest" + id.ToString(CultureInfo.InvariantCulture),
            HeadIndex = (int)(id % 10),
            CreateTime = Now.ToUnixTimeSeconds(),
            // Eight characters: a code is at least six long where it is typed in.
            InviteCode = id.ToString("X8", CultureInfo.InvariantCulture),
        };
        var opening = new MoneyChange(MoneyChange.Cents(options.GuestMoney), MoneyChange.Cents(options.GuestBonus), options.GuestChips);
        Db.Write((c, t) =>
        {
            AccountStore.Insert(c, t, a);
            also?.Invoke(c, t, a);
            Ledger.Apply(c, t, id, opening, Ledger.Open, null, NowMs);
        });
        nextUserId++;
        a.Money = opening.MoneyCents / 100.0;
        a.Bonus = opening.BonusCents / 100.0;
        a.Chips = opening.Chips;
        lock (gate) accounts[id] = a;
        return a;
    }

    /// <summary>Writes the account's profile, flags, phone, password and token hashes (not its balances).
    /// A feature that changes an account's fields calls it.</summary>
    public void Save(Account a)
    {
        lock (writeGate) Db.Write((c, t) => AccountStore.Save(c, t, a));
    }

    private static string Hex(byte[] hash) => Convert.ToHexString(hash);
    private static byte[] Hash(string token) => SHA256.HashData(Encoding.UTF8.GetBytes(token));

    /// <summary>Replaces the account's HTTP and hall tokens; the old ones stop working.</summary>
    public void IssueTokens(Account a)
    {
        lock (writeGate)
        {
            string token = RandomNumberGenerator.GetHexString(48, lowercase: true);
            string hall = RandomNumberGenerator.GetHexString(48, lowercase: true);
            byte[] tokenHash = Hash(token), hallHash = Hash(hall);
            var (oldToken, oldHall) = (a.TokenHash, a.HallTokenHash);
            a.TokenHash = tokenHash;
            a.HallTokenHash = hallHash;
            try { Db.Write((c, t) => AccountStore.Save(c, t, a)); }
            catch { (a.TokenHash, a.HallTokenHash) = (oldToken, oldHall); throw; }
            lock (gate)
            {
                if (oldToken != null) byToken.Remove(Hex(oldToken));
                if (oldHall != null) byHallToken.Remove(Hex(oldHall));
                a.Token = token;
                a.HallToken = hall;
                byToken[Hex(tokenHash)] = a.UserId;
                byHallToken[Hex(hallHash)] = a.UserId;
            }
        }
    }

    /// <summary>Marks a login: first-login flags for the reply, then the day of this login.</summary>
    public (bool first, bool todayFirst) NoteLogin(Account a)
    {
        lock (writeGate)
        {
            var today = DateOnly.FromDateTime(Now.UtcDateTime);
            bool first = !a.LoggedInBefore;
            bool todayFirst = a.LastLoginDay != today;
            a.LoggedInBefore = true;
            a.LastLoginDay = today;
            if (first || todayFirst) Db.Write((c, t) => AccountStore.Save(c, t, a));
            return (first, todayFirst);
        }
    }

    public Account? ByToken(string? token)
    {
        if (string.IsNullOrEmpty(token)) return null;
        var key = Hex(Hash(token));
        lock (gate) return byToken.TryGetValue(key, out var id) ? accounts[id] : null;
    }

    public Account? ByHallToken(string? token)
    {
        if (string.IsNullOrEmpty(token)) return null;
        var key = Hex(Hash(token));
        lock (gate) return byHallToken.TryGetValue(key, out var id) ? accounts[id] : null;
    }

    public Account? ById(long userId)
    {
        lock (gate) return accounts.GetValueOrDefault(userId);
    }

    public Account? ByPhone(string phone)
    {
        lock (gate) return byPhone.TryGetValue(phone, out var id) ? accounts[id] : null;
    }

    /// <summary>The account whose invite code this is (exactly, as typed).</summary>
    public Account? ByInviteCode(string code)
    {
        lock (gate) return accounts.Values.FirstOrDefault(a => string.Equals(a.InviteCode, code, StringComparison.Ordinal));
    }

    /// <summary>Binds the account to the inviter once, together with the feature's own rows (<paramref name="also"/>,
    /// in the same transaction); false when it is bound already.</summary>
    public bool BindInviter(long userId, long inviterId, Action<Microsoft.Data.Sqlite.SqliteConnection, Microsoft.Data.Sqlite.SqliteTransaction> also)
    {
        lock (gate)
        {
            if (!accounts.TryGetValue(userId, out var a) || a.InviteUserId != 0) return false;
            Db.Write((c, t) =>
            {
                if (Database.Exec(c, t, "UPDATE accounts SET invite_user_id = $i WHERE user_id = $u AND invite_user_id = 0", ("$i", inviterId), ("$u", userId)) != 1)
                    throw new InvalidOperationException($"account {userId} is bound already");
                also(c, t);
            });
            a.InviteUserId = (int)inviterId;
            return true;
        }
    }

    public IReadOnlyList<long> AllUserIds()
    {
        lock (gate) return accounts.Keys.ToList();
    }

    /// <summary>Makes the account's current hall token stale (its HTTP token stays).</summary>
    public void RevokeHallToken(long userId) => Revoke(userId, hall: true);

    /// <summary>Makes the account's current HTTP token stale (as a newer login elsewhere would).</summary>
    public void RevokeToken(long userId) => Revoke(userId, hall: false);

    /// <summary>One of the account's tokens stale: its stored hash goes first, then its lookup and the token itself.</summary>
    private void Revoke(long userId, bool hall)
    {
        lock (writeGate)
        {
            Account? a;
            lock (gate) a = accounts.GetValueOrDefault(userId);
            if (a == null || (hall ? a.HallTokenHash : a.TokenHash) is not { } hash) return;
            if (hall) a.HallTokenHash = null;
            else a.TokenHash = null;
            Db.Write((c, t) => AccountStore.Save(c, t, a));
            lock (gate)
            {
                (hall ? byHallToken : byToken).Remove(Hex(hash));
                if (hall) a.HallToken = null;
                else a.Token = null;
            }
        }
    }

    /// <summary>Forgets every HTTP and hall token, as a server that lost its logins would.</summary>
    public void ForgetTokens()
    {
        lock (writeGate)
        {
            Db.Write(AccountStore.ForgetTokens);
            lock (gate)
            {
                byToken.Clear();
                byHallToken.Clear();
                foreach (var a in accounts.Values) { a.Token = null; a.HallToken = null; a.TokenHash = null; a.HallTokenHash = null; }
            }
        }
    }


    // ---- phone accounts ----

    /// <summary>Binds a phone to the device's guest when that guest has none, else opens a new phone
    /// account. Returns the account and whether a guest was bound.</summary>
    public (Account account, bool boundGuest)? RegisterPhone(string phone, string country, string udid, string passwordDigest)
    {
        lock (writeGate)
        {
            Account? guest = null;
            lock (gate)
            {
                if (byPhone.ContainsKey(phone)) return null;
                if (guestByUdid.TryGetValue(udid, out var gid) && accounts[gid].Phone == null) guest = accounts[gid];
            }
            void Bind(Account acc)
            {
                acc.Phone = phone;
                acc.Country = country;
                acc.PasswordSalt = RandomNumberGenerator.GetBytes(16);
                acc.PasswordHash = HashPassword(passwordDigest, acc.PasswordSalt);
            }
            bool bound = guest != null;
            Account a;
            if (guest != null)
            {
                Bind(guest);
                Db.Write((c, t) => AccountStore.Save(c, t, guest));
                a = guest;
            }
            else a = NewAccount(udid, (c, t, acc) => { Bind(acc); AccountStore.Save(c, t, acc); }); // one transaction
            lock (gate) byPhone[phone] = a.UserId;
            return (a, bound);
        }
    }

    public void SetPassword(Account a, string passwordDigest)
    {
        lock (writeGate)
        {
            a.PasswordSalt = RandomNumberGenerator.GetBytes(16);
            a.PasswordHash = HashPassword(passwordDigest, a.PasswordSalt);
            Db.Write((c, t) => AccountStore.Save(c, t, a));
        }
    }

    public bool CheckPassword(Account a, string passwordDigest)
    {
        byte[]? hash, salt;
        lock (writeGate) (hash, salt) = (a.PasswordHash, a.PasswordSalt);
        if (hash == null || salt == null) return false;
        return CryptographicOperations.FixedTimeEquals(hash, HashPassword(passwordDigest, salt));
    }

    private static byte[] HashPassword(string digest, byte[] salt)
        => Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(digest), salt, 10_000, HashAlgorithmName.SHA256, 32);

    // ---- SMS codes ----

    /// <summary>Issues a six-digit code for the phone, or null when the hourly limit is reached.</summary>
    public string? SendSmsCode(string phone, int type, string? deviceUdid)
    {
        string code;
        lock (writeGate)
        {
            var now = Now;
            var sends = smsSends.TryGetValue(phone, out var l) ? l : smsSends[phone] = new List<DateTimeOffset>();
            sends.RemoveAll(t => now - t > TimeSpan.FromHours(1));
            if (sends.Count >= SmsMaxPerHour) return null;
            // Codes travel as integers, so they never start with 0.
            code = RandomNumberGenerator.GetInt32(100_000, 1_000_000).ToString(CultureInfo.InvariantCulture);
            var ticket = new SmsTicket(phone, type, code, now, deviceUdid);
            Db.Write((c, t) => SmsStore.Issue(c, t, ticket, now - TimeSpan.FromHours(1)));
            sends.Add(now);
            smsByPhone[phone] = ticket;
        }
        SmsSent?.Invoke(phone, code);
        return code;
    }

    public enum VerifyResult { Ok, Wrong, NoCode }

    /// <summary>Checks a code; a right one marks the phone verified for its purpose (and device, when known).</summary>
    public VerifyResult VerifySmsCode(string phone, string code, string? deviceUdid)
    {
        lock (writeGate)
        {
            if (!smsByPhone.TryGetValue(phone, out var t) || Expired(t.IssuedAt)) return VerifyResult.NoCode;
            if (!string.Equals(t.Code, code, StringComparison.Ordinal))
            {
                t.WrongTries++;
                if (t.WrongTries >= SmsMaxWrongTries)
                {
                    smsByPhone.Remove(phone);
                    Db.Write((c, tx) => SmsStore.Remove(c, tx, phone));
                }
                else Db.Write((c, tx) => SmsStore.Save(c, tx, t));
                return VerifyResult.Wrong;
            }
            t.Verified = true;
            t.VerifiedAt = Now;
            if (deviceUdid != null) t.DeviceUdid = deviceUdid;
            Db.Write((c, tx) => SmsStore.Save(c, tx, t));
            return VerifyResult.Ok;
        }
    }

    /// <summary>Takes the verified code of a phone for a purpose (registration 2, reset 3); it is used up.
    /// When the code was asked for from a known device, the registering device must be that one.</summary>
    public bool TakeVerified(string phone, int type, string? udid)
    {
        lock (writeGate)
        {
            if (!smsByPhone.TryGetValue(phone, out var t)) return false;
            if (!t.Verified || t.Type != type || Expired(t.VerifiedAt)) return false;
            if (t.DeviceUdid != null && udid != null && !string.Equals(t.DeviceUdid, udid, StringComparison.Ordinal)) return false;
            Db.Write((c, tx) => SmsStore.Remove(c, tx, phone));
            smsByPhone.Remove(phone);
            return true;
        }
    }

    /// <summary>The last code sent to a phone (tests read it in place of the phone).</summary>
    public string? PeekSmsCode(string phone)
    {
        lock (writeGate) return smsByPhone.TryGetValue(phone, out var t) ? t.Code : null;
    }

    private bool Expired(DateTimeOffset at) => Now - at > TimeSpan.FromMinutes(SmsCodeMinutes);

    // ---- the first-login reward ----

    /// <summary>Offers the reward (it stays offered until claimed).</summary>
    public void OfferLoginReward(long userId, long chips)
    {
        lock (writeGate)
        {
            Db.Write((c, t) => Database.Exec(c, t, "INSERT OR REPLACE INTO login_rewards (user_id, chips) VALUES ($u, $c)", ("$u", userId), ("$c", chips)));
            loginRewards[userId] = chips;
        }
    }

    public long? OfferedLoginReward(long userId)
    {
        lock (writeGate) return loginRewards.TryGetValue(userId, out var c) ? c : null;
    }

    /// <summary>Pays the offered reward once, in one transaction with its ledger row; null when none is offered.</summary>
    public long? ClaimLoginReward(long userId, int reason)
    {
        lock (writeGate)
        {
            if (!loginRewards.TryGetValue(userId, out long chips)) return null;
            bool paid = ChangeMoney(userId, [new BalanceStep([(3, chips)], reason)], (c, t) =>
            {
                Database.Exec(c, t, "DELETE FROM login_rewards WHERE user_id = $u", ("$u", userId));
                return true;
            }, _ => loginRewards.Remove(userId));
            return paid ? chips : null;
        }
    }

    // ---- balances ----

    /// <summary>The ledger's name for a push reason.</summary>
    private static string LedgerReason(int reason) => reason switch
    {
        BalanceReason.Table => Ledger.Table,
        BalanceReason.Register => "register",
        BalanceReason.Mail => "mail",
        BalanceReason.SignIn => "sign_in",
        BalanceReason.Jackpot => "jackpot",
        Http.LoginRewards.Reason => "first_login",
        BalanceReason.Charge => "charge",
        BalanceReason.Relief => "relief",
        BalanceReason.OverCharge => "over_charge",
        BalanceReason.Video => "video",
        BalanceReason.WheelFree => "wheel_free",
        BalanceReason.WheelPaid => "wheel_paid",
        BalanceReason.WheelCollection => "wheel_collection",
        _ => "reward " + reason.ToString(CultureInfo.InvariantCulture),
    };

    private static MoneyChange Diff(Account a, double money, double bonus, long chips) =>
        new(MoneyChange.Cents(money) - MoneyChange.Cents(a.Money), MoneyChange.Cents(bonus) - MoneyChange.Cents(a.Bonus), chips - a.Chips);

    private static void Take(Account a, MoneyChange change)
    {
        a.Money = (MoneyChange.Cents(a.Money) + change.MoneyCents) / 100.0;
        a.Bonus = (MoneyChange.Cents(a.Bonus) + change.BonusCents) / 100.0;
        a.Chips += change.Chips;
    }

    /// <summary>Sets the three balances and tells the hall.</summary>
    public void SetBalance(long userId, double money, double bonus, long chips, int reason)
    {
        lock (writeGate)
        {
            Account a;
            MoneyChange change;
            lock (gate)
            {
                a = accounts[userId];
                change = Diff(a, Round2(money), Round2(bonus), chips);
            }
            Db.Write((c, t) => Ledger.Apply(c, t, userId, change, Ledger.Set, null, NowMs));
            // A table's change meanwhile is kept too: changes add up in any order.
            lock (gate) Take(a, change);
        }
        BalanceChanged?.Invoke(userId, reason, null);
    }

    /// <summary>
    /// The one way a feature changes an account's money (the tables settle on their own): its steps and
    /// its own rows in one transaction, a ledger row per step that changes something, then a "balance"
    /// push per step with the balances right after it. <paramref name="claim"/> runs first inside the
    /// transaction (the feature's rows: an order closed, a reward marked) and may refuse (false). A
    /// refusal, an unknown account, or a step that would take a balance below zero writes nothing, the
    /// feature's rows included, and gives false. On success <paramref name="after"/> updates what the
    /// account keeps in memory.
    /// </summary>
    public bool ChangeMoney(long userId, IReadOnlyList<BalanceStep> steps,
        Func<Microsoft.Data.Sqlite.SqliteConnection, Microsoft.Data.Sqlite.SqliteTransaction, bool>? claim = null, Action<Account>? after = null)
        => Change(userId, (c, t, _) => claim == null || claim(c, t) ? steps : null, after,
            takes: steps.Any(s => s.Items.Any(i => i.amount < 0)));

    /// <summary>
    /// The same, for a change that depends on the balances (a cash-out): <paramref name="work"/> runs
    /// inside the transaction with the account as it stands (no table changes it meanwhile), writes the
    /// feature's rows and gives the steps, or null to refuse.
    /// </summary>
    public bool ChangeMoney(long userId,
        Func<Microsoft.Data.Sqlite.SqliteConnection, Microsoft.Data.Sqlite.SqliteTransaction, Account, IReadOnlyList<BalanceStep>?> work,
        Action<Account>? after = null)
        => Change(userId, work, after, takes: true);

    /// <summary>A change that can take (<paramref name="takes"/>) holds `gate` through its write, so that
    /// no table's loss comes between the check and the take; one that only pays leaves the tables free
    /// meanwhile (what it adds stays right whatever a table did).</summary>
    private bool Change(long userId,
        Func<Microsoft.Data.Sqlite.SqliteConnection, Microsoft.Data.Sqlite.SqliteTransaction, Account, IReadOnlyList<BalanceStep>?> work,
        Action<Account>? after, bool takes)
    {
        var pushes = new List<(int reason, (double, double, long) balances)>();
        lock (writeGate)
        {
            Account? a;
            double money, bonus;
            long chips;
            lock (gate)
            {
                if (!accounts.TryGetValue(userId, out a)) return false;
                (money, bonus, chips) = (a.Money, a.Bonus, a.Chips);
            }
            bool held = false;
            try
            {
                if (takes) Monitor.Enter(gate, ref held);
                if (held) (money, bonus, chips) = (a.Money, a.Bonus, a.Chips);
                var changes = new List<(MoneyChange change, int reason)>();
                long at = NowMs;
                try
                {
                    Db.Write((c, t) =>
                    {
                        var steps = work(c, t, a) ?? throw new RefusedChange();
                        foreach (var step in steps)
                        {
                            double m0 = money, b0 = bonus;
                            long c0 = chips;
                            foreach (var (currency, amount) in step.Items)
                            {
                                switch (currency)
                                {
                                    case 1: money = Round2(money + amount); break;
                                    case 2: bonus = Round2(bonus + amount); break;
                                    case 3: chips += (long)Math.Round(amount, MidpointRounding.AwayFromZero); break;
                                }
                            }
                            if (money < 0 || bonus < 0 || chips < 0) throw new RefusedChange();
                            var change = new MoneyChange(MoneyChange.Cents(money) - MoneyChange.Cents(m0), MoneyChange.Cents(bonus) - MoneyChange.Cents(b0), chips - c0);
                            if (!change.IsZero) Ledger.Apply(c, t, userId, change, step.Ledger ?? LedgerReason(step.Reason), step.Reference, at);
                            changes.Add((change, step.Reason));
                        }
                    });
                }
                catch (RefusedChange)
                {
                    return false; // the transaction was rolled back
                }
                lock (gate)
                {
                    foreach (var (change, reason) in changes)
                    {
                        Take(a, change);
                        pushes.Add((reason, (a.Money, a.Bonus, a.Chips)));
                    }
                    after?.Invoke(a);
                }
            }
            finally
            {
                if (held) Monitor.Exit(gate);
            }
        }
        foreach (var (reason, balances) in pushes) BalanceChanged?.Invoke(userId, reason, balances);
        return true;
    }

    private sealed class RefusedChange : Exception;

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

    /// <summary>What a table's win or loss does to an account: VIP losses take bonus first, then money;
    /// wins go to money. Chips are whole. No balance goes below zero. Applied in memory at once.</summary>
    private MoneyChange TableChange(Account a, string roomType, double delta)
    {
        if (double.IsNaN(delta) || double.IsInfinity(delta)) throw new ArgumentOutOfRangeException(nameof(delta));
        double money = a.Money, bonus = a.Bonus;
        long chips = a.Chips;
        if (IsVip(roomType))
        {
            if (delta >= 0) money = Round2(money + delta);
            else
            {
                double loss = -delta;
                double fromBonus = Math.Min(bonus, loss);
                bonus = Round2(bonus - fromBonus);
                money = Round2(Math.Max(0, money - (loss - fromBonus)));
            }
        }
        else
        {
            chips = Math.Max(0, chips + (long)Math.Round(delta, MidpointRounding.ToEven));
        }
        var change = Diff(a, money, bonus, chips);
        Take(a, change);
        return change;
    }

    /// <summary>A seat was released between hands: what changed since its last settlement (tips).</summary>
    public void Settle(long userId, string roomType, double delta)
    {
        lock (gate)
        {
            if (!accounts.TryGetValue(userId, out var a)) return;
            var change = TableChange(a, roomType, delta);
            long at = NowMs;
            if (!change.IsZero) Db.Post((c, t) => Ledger.Apply(c, t, userId, change, Ledger.Table, null, at));
        }
        BalanceChanged?.Invoke(userId, BalanceReason.Table, null);
    }

    /// <summary>A player left a running hand (folded out of it): their part of it is settled now.</summary>
    public void SettleLeaver(string handId, long userId, string roomType, double delta)
    {
        lock (gate)
        {
            if (!accounts.TryGetValue(userId, out var a)) return;
            var change = TableChange(a, roomType, delta);
            long at = NowMs;
            Db.Post((c, t) => Ledger.SettleLeaver(c, t, handId, userId, change, at));
        }
        BalanceChanged?.Invoke(userId, BalanceReason.Table, null);
    }

    /// <summary>A hand was dealt: it and its players' stacks are recorded (queued), nothing is paid.</summary>
    public void OpenHand(string handId, string roomType, IReadOnlyList<HandSeat> seats)
    {
        var stakes = seats.Where(s => s.UserId > 0).Select(s => (s.UserId, Units(roomType, s.Stack))).ToList();
        long at = NowMs;
        Db.Post((c, t) => Ledger.OpenHand(c, t, handId, roomType, stakes, at));
    }

    /// <summary>A hand finished: every seat's result in one transaction (queued), applied in memory at once.
    /// The hall hears of the new balances when the player leaves the table, as before.</summary>
    public void SettleHand(string handId, string roomType, IReadOnlyList<HandNet> nets)
    {
        var changes = new List<(long, MoneyChange)>(nets.Count);
        // What each player put into a VIP hand counts toward the wagering a cash-out needs.
        var wagered = new List<(long, long)>();
        lock (gate)
        {
            foreach (var n in nets)
            {
                if (!accounts.TryGetValue(n.UserId, out var a)) continue;
                changes.Add((n.UserId, TableChange(a, roomType, n.Delta)));
                if (IsVip(roomType) && n.Wagered > 0) wagered.Add((n.UserId, MoneyChange.Cents(n.Wagered)));
            }
            long at = NowMs;
            Db.Post((c, t) =>
            {
                if (!Ledger.SettleHand(c, t, handId, changes, at))
                    throw new InvalidOperationException($"hand {handId} is not open: not settled again");
                foreach (var (user, cents) in wagered) WithdrawStore.AddWater(c, t, user, cents);
                if (options.StallHandSettlementSeconds > 0)
                {
                    Db.Log?.LogWarning("settling hand {Hand}: stalled for a test", handId);
                    Thread.Sleep(TimeSpan.FromSeconds(options.StallHandSettlementSeconds));
                }
            });
        }
    }

    private static long Units(string roomType, double amount) =>
        IsVip(roomType) ? MoneyChange.Cents(amount) : (long)Math.Round(amount, MidpointRounding.AwayFromZero);

    private static bool IsVip(string roomType) => string.Equals(roomType, "VIP", StringComparison.OrdinalIgnoreCase);

    private static double Round2(double v) => Math.Round(v, 2, MidpointRounding.AwayFromZero);
}
