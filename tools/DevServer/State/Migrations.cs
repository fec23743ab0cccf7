// The schema of the server's database, as an ordered list of migrations.
//
// A feature that keeps state (mail, sign-in, the wheel, cards, invitations, orders, cash-outs, the
// jackpot pool ...) adds it like this:
//   1. Append one `new Migration(N, "feature", Sql("..."))` to `All` below, N one more than the
//      last. Its SQL creates the feature's own table (keyed by user_id for an account's state). A
//      migration that has landed is never edited: databases out there have run it; change a table
//      with a new migration (ALTER TABLE, or create-copy-drop).
//   2. Write the feature's store: one class in this folder named for the feature (e.g. MailStore),
//      built on the `Database` that `DevState.Db` gives, running its SQL with `db.Write` (now, one
//      transaction) or `db.Read`; see AccountStore and SmsStore. Parameters always go as `$name`
//      arguments, never into the SQL text.
//   3. Money never changes in a feature's table: a claim, a purchase or a cash-out calls
//      `DevState.ChangeMoney` with its steps and its own rows (one transaction), so each change has
//      its ledger row and its "balance" push.
// The server migrates forward at start and refuses a database whose version is above the last here.

using Microsoft.Data.Sqlite;

namespace DevServer.State;

/// <summary>One step of the schema: version N runs on a database of version N-1, in one transaction.</summary>
internal sealed record Migration(int Version, string Name, Action<SqliteConnection, SqliteTransaction> Apply);

/// <summary>
/// The stores lean on the constraints declared in these tables, so dropping one breaks code
/// elsewhere. An ON CONFLICT clause needs a unique key on its target: user_id in over_charge_claims
/// and sign_in, (user_id, day) in relief_claims. The primary key of mail_welcomed makes a second
/// INSERT OR IGNORE write no row, which is how TakeWelcome answers false, and that of sms_tickets
/// lets INSERT OR REPLACE keep one ticket per phone. Ledger.VoidOpenHands inserts ledger rows
/// without amounts, so the zero defaults of the ledger's three amount columns must stay;
/// MailStore.Send likewise leaves marked to its default of 0, unread.
/// </summary>
internal static class Migrations
{
    /// <summary>
    /// Built once and then reused. Sql only wraps each text in a delegate, so no statement runs
    /// until a step's Apply is called with a connection and a transaction. Step 6 needs the
    /// accounts table of step 1 and also rewrites data: a code shorter than six characters becomes
    /// the user_id in hexadecimal, padded to eight, so user 255 gets 000000FF; with no accounts yet
    /// it changes nothing. A new state for hands or charge_orders must also pass the CHECK of its
    /// table. The CHECK on jackpot_pool limits it to one row, with id 1, and step 11 does not
    /// insert that row.
    /// </summary>
    public static IReadOnlyList<Migration> All { get; } =
    [
        new(1, "accounts, tokens, balances and their ledger, hands, SMS tickets, login rewards", Sql("""
            CREATE TABLE accounts (
                user_id INTEGER PRIMARY KEY,
                udid TEXT NOT NULL,
                phone TEXT UNIQUE,
                country TEXT NOT NULL DEFAULT '',
                password_hash BLOB,
                password_salt BLOB,
                name TEXT NOT NULL,
                head_index INTEGER NOT NULL,
                set_name_time INTEGER NOT NULL DEFAULT 0,
                create_time INTEGER NOT NULL,
                invite_code TEXT NOT NULL,
                invite_user_id INTEGER NOT NULL DEFAULT 0,
                is_organic INTEGER NOT NULL DEFAULT -1,
                is_available INTEGER NOT NULL DEFAULT 1,
                white INTEGER NOT NULL DEFAULT 0,
                have_charge INTEGER NOT NULL DEFAULT 0,
                charge_guide_step INTEGER NOT NULL DEFAULT 0,
                first_charge INTEGER NOT NULL DEFAULT 0,
                logged_in_before INTEGER NOT NULL DEFAULT 0,
                last_login_day TEXT,
                -- SHA-256 of the current HTTP and hall tokens; the tokens themselves are never stored.
                token_hash BLOB UNIQUE,
                hall_token_hash BLOB UNIQUE,
                -- Changed only together with a ledger row: each equals the sum of its ledger column.
                money_cents INTEGER NOT NULL DEFAULT 0,
                bonus_cents INTEGER NOT NULL DEFAULT 0,
                chips INTEGER NOT NULL DEFAULT 0
            );
            -- The guest account of each device.
            CREATE TABLE guests (
                udid TEXT PRIMARY KEY,
                user_id INTEGER NOT NULL REFERENCES accounts(user_id)
            );
            -- One row per change of money: what changed, why (reason) and of what (ref: a hand's id ...).
            CREATE TABLE ledger (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                user_id INTEGER NOT NULL,
                at INTEGER NOT NULL,
                reason TEXT NOT NULL,
                ref TEXT,
                money_cents INTEGER NOT NULL DEFAULT 0,
                bonus_cents INTEGER NOT NULL DEFAULT 0,
                chips INTEGER NOT NULL DEFAULT 0
            );
            CREATE INDEX ledger_user ON ledger(user_id);
            CREATE INDEX ledger_ref ON ledger(ref);
            -- Hands of the tables: opened when dealt, settled once for all their seats, or void when
            -- the server stopped in the middle of one.
            CREATE TABLE hands (
                hand_id TEXT PRIMARY KEY,
                room_type TEXT NOT NULL,
                state TEXT NOT NULL CHECK (state IN ('open', 'settled', 'void')),
                opened_at INTEGER NOT NULL,
                closed_at INTEGER
            );
            -- The players of a hand with their stacks at its start; settled once, at the hand's end or
            -- when the player left it.
            CREATE TABLE hand_seats (
                hand_id TEXT NOT NULL REFERENCES hands(hand_id),
                user_id INTEGER NOT NULL,
                stake INTEGER NOT NULL,
                settled INTEGER NOT NULL DEFAULT 0,
                PRIMARY KEY (hand_id, user_id)
            );
            CREATE INDEX hands_open ON hands(state) WHERE state = 'open';
            CREATE TABLE sms_tickets (
                phone TEXT PRIMARY KEY,
                type INTEGER NOT NULL,
                code TEXT NOT NULL,
                issued_at INTEGER NOT NULL,
                device_udid TEXT,
                wrong_tries INTEGER NOT NULL DEFAULT 0,
                verified_at INTEGER
            );
            CREATE TABLE sms_sends (
                phone TEXT NOT NULL,
                at INTEGER NOT NULL
            );
            CREATE INDEX sms_sends_phone ON sms_sends(phone, at);
            -- The first-login reward offered to an account and not yet claimed.
            CREATE TABLE login_rewards (
                user_id INTEGER PRIMARY KEY,
                chips INTEGER NOT NULL
            );
            """)),
        new(2, "rewarded videos", Sql("""
            -- The views of each video kind an account used on its last day of watching (UTC date).
            CREATE TABLE ad_views (
                user_id INTEGER NOT NULL,
                type INTEGER NOT NULL,
                day TEXT NOT NULL,
                used INTEGER NOT NULL,
                PRIMARY KEY (user_id, type)
            );
            """)),
        new(3, "lucky wheel", Sql("""
            -- An account's wheel: free spins left (the day's own free spin is given on a new day) and
            -- the paid spins of that day, by which the next price grows.
            CREATE TABLE wheel (
                user_id INTEGER PRIMARY KEY,
                day TEXT NOT NULL,
                free_left INTEGER NOT NULL,
                paid_today INTEGER NOT NULL
            );
            """)),
        new(4, "collection cards", Sql("""
            -- The first hand of each category (1 to 10) an account showed down, until a collection
            -- spin starts the collection over; cards as JSON [{c, n}], is_new until the list is read.
            CREATE TABLE collection_cards (
                user_id INTEGER NOT NULL,
                type INTEGER NOT NULL,
                cards TEXT NOT NULL,
                is_new INTEGER NOT NULL,
                PRIMARY KEY (user_id, type)
            );
            """)),
        new(5, "purchases: orders, relief claims, daily bonus claims", Sql("""
            -- The orders of the shop: paid or failed once, by the payment page or the server itself.
            CREATE TABLE charge_orders (
                order_id TEXT PRIMARY KEY,
                user_id INTEGER NOT NULL,
                charge_id INTEGER NOT NULL,
                method TEXT NOT NULL,
                amount_cents INTEGER NOT NULL,
                state TEXT NOT NULL CHECK (state IN ('open', 'paid', 'failed')),
                step TEXT NOT NULL,
                queries INTEGER NOT NULL DEFAULT 0,
                created_at INTEGER NOT NULL,
                closed_at INTEGER
            );
            CREATE INDEX charge_orders_user ON charge_orders(user_id);
            -- Reliefs received, per account and day.
            CREATE TABLE relief_claims (
                user_id INTEGER NOT NULL,
                day TEXT NOT NULL,
                count INTEGER NOT NULL,
                PRIMARY KEY (user_id, day)
            );
            -- The last day each account received the first purchase's daily bonus.
            CREATE TABLE over_charge_claims (
                user_id INTEGER PRIMARY KEY,
                last_day TEXT NOT NULL
            );
            """)),
        new(6, "invitations", Sql("""
            -- Per inviter: the friends counted (bound to this account's code) and the rewards claimed.
            CREATE TABLE invites (
                user_id INTEGER PRIMARY KEY,
                friends INTEGER NOT NULL DEFAULT 0,
                claimed INTEGER NOT NULL DEFAULT 0
            );
            -- Codes are typed with at least six characters: the older five-character ones get eight.
            UPDATE accounts SET invite_code = printf('%08X', user_id) WHERE length(invite_code) < 6;
            """)),
        new(7, "cash-outs and VIP wagering", Sql("""
            -- Cash-out requests: the amount and what is paid of it after the fee (payout currency, cents),
            -- the VIP money taken from the balance for it (its ledger row refers to the request), the
            -- payee, and the state: 1 pending, 11 paid, 13 refused (the money given back).
            CREATE TABLE withdrawals (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                user_id INTEGER NOT NULL,
                amount_cents INTEGER NOT NULL,
                net_cents INTEGER NOT NULL,
                money_cents INTEGER NOT NULL,
                name TEXT NOT NULL,
                cpf TEXT NOT NULL,
                pix_type TEXT NOT NULL,
                account TEXT NOT NULL,
                status INTEGER NOT NULL,
                create_time INTEGER NOT NULL,
                closed_time INTEGER
            );
            CREATE INDEX withdrawals_user ON withdrawals(user_id, id);
            -- The VIP money each account has put into hands, which a cash-out requires (cents).
            CREATE TABLE vip_water (
                user_id INTEGER PRIMARY KEY,
                cents INTEGER NOT NULL DEFAULT 0
            );
            """)),
        new(8, "hand statistics of the profile", Sql("""
            -- Per account and room kind (BET, VIP): hands played and won, the largest pot won and the
            -- best hand held to the end (its category, its score and its five cards as JSON [{c, n}]).
            CREATE TABLE hand_stats (
                user_id INTEGER NOT NULL,
                room_type TEXT NOT NULL,
                game_total INTEGER NOT NULL,
                victories INTEGER NOT NULL,
                max_pot REAL NOT NULL,
                card_type INTEGER NOT NULL,
                best_score INTEGER NOT NULL,
                best_hand TEXT NOT NULL,
                PRIMARY KEY (user_id, room_type)
            );
            """)),
        new(9, "mail", Sql("""
            -- Each account's mail; items is the JSON list of its rewards [{currency, amount}], paid
            -- once, when the mail is marked read (marked 1).
            CREATE TABLE mail (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                user_id INTEGER NOT NULL,
                type TEXT NOT NULL,
                text TEXT NOT NULL,
                items TEXT NOT NULL DEFAULT '[]',
                create_time INTEGER NOT NULL,
                marked INTEGER NOT NULL DEFAULT 0
            );
            CREATE INDEX mail_user ON mail(user_id);
            -- The accounts whose welcome mail was sent.
            CREATE TABLE mail_welcomed (
                user_id INTEGER PRIMARY KEY
            );
            """)),
        new(10, "daily sign-in", Sql("""
            -- The day of the seven-day cycle an account signed last (1 to 7) and the date it did.
            CREATE TABLE sign_in (
                user_id INTEGER PRIMARY KEY,
                streak INTEGER NOT NULL,
                last_day TEXT NOT NULL
            );
            """)),
        new(11, "the jackpot", Sql("""
            -- The chip rooms' one jackpot pool, in chips.
            CREATE TABLE jackpot_pool (
                id INTEGER PRIMARY KEY CHECK (id = 1),
                chips INTEGER NOT NULL
            );
            -- Every award the pool paid.
            CREATE TABLE jackpot_wins (
                id INTEGER PRIMARY KEY AUTOINCREMENT,
                user_id INTEGER NOT NULL,
                card_type INTEGER NOT NULL,
                chips INTEGER NOT NULL,
                at INTEGER NOT NULL
            );
            """)),
    ];

    /// <summary>A migration that runs SQL statements.</summary>
    public static Action<SqliteConnection, SqliteTransaction> Sql(string sql) => (c, t) => Database.Exec(c, t, sql);
}
