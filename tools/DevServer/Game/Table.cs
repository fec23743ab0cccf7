/*
 * Runs one poker table: it seats players and bots, plays hand after hand on a HandEngine, tells
 * the sockets what happens and settles stacks with the wallet. A hand goes from TryStartCount to
 * StartHand, then Continue picks PromptTurn, DealStreet or FinishHand after each action until the
 * result leads back to TryStartCount. Client frames and three timer slots drive these steps. The
 * phase decides which record counts: while Playing, a participant's live stack is in the hand,
 * otherwise in the seat. Schedule takes Gate for timer steps, but the public methods do not lock,
 * so their callers must hold it.
 */
using System.Globalization;
using Microsoft.Extensions.Logging;

namespace DevServer.Game;

/// <summary>A seat of a table: a player (or a bot) with the stack in front of them.</summary>
internal sealed class TableSeat
{
    public int Index;
    public long UserId;
    public string Name = "";
    public int Head;
    public bool IsBot;
    /// <summary>Stack between hands (during a hand the hand's player record holds the truth).</summary>
    public long Stack;
    /// <summary>What the player brought to the table (carry-ins included).</summary>
    public long BuyIn;
    /// <summary>The stack when the wallet was last settled: each hand settles the difference, and the
    /// release what is left of it (the wallet's balance includes the stack).</summary>
    public long Settled;
    /// <summary>
    /// Login finds the seat by this token, so a player who comes back with it gets the same seat.
    /// </summary>
    public string? Token;
    public GameConnection? Conn;
    /// <summary>
    /// Set by the client's ready message and cleared when a hand starts or its count is cancelled,
    /// so it has to be given anew for each hand.
    /// </summary>
    public bool Ready;
    /// <summary>
    /// Takes the seat out of Connected, which ends broadcasts to it. A player who leaves while
    /// all-in keeps the seat with this flag until FinishHand releases it.
    /// </summary>
    public bool Leaving;
    /// <summary>The others were told this player sat down (10002); a re-join is not announced again.</summary>
    public bool Announced;
    /// <summary>A carry-in (10014) waiting for the next hand: the stack wanted and the request to answer.</summary>
    public (long Units, string? RequestId)? CarryIn;
    /// <summary>
    /// Sum of the tips given at this seat, in units. It is only reported; the tip itself has
    /// already been taken off the stack.
    /// </summary>
    public long Fee;
    /// <summary>Answers already given to client request ids, for a request sent twice.</summary>
    public readonly Dictionary<string, (int Type, string Text)> Answers = new();
}

/// <summary>
/// The values go to the client as the snapshot's status. A hand runs Counting, Playing, Resulting
/// and then Counting again; Idle is the rest state when no hand can start.
/// </summary>
internal enum TablePhase { Idle = 0, Counting = 1, Playing = 2, Resulting = 3 }

/// <summary>One five-seat table: runs its hands and talks to its players' sockets. Every member runs
/// under <see cref="Gate"/>; timers take it too.</summary>
internal sealed class Table
{
    public const int Seats = 5;
    public readonly object Gate = new();
    readonly GameHub hub;
    readonly GameHubOptions options;
    readonly TableSeat?[] seats = new TableSeat?[Seats];
    readonly Random rng;
    /// <summary>
    /// One slot each for the turn's time limit, the bot's move and the steps between turns.
    /// Scheduling into a slot replaces what was waiting there, so two steps that must both stay
    /// pending need different slots.
    /// </summary>
    readonly Slot turnSlot = new(), botSlot = new(), flowSlot = new();
    TablePhase phase = TablePhase.Idle;
    /// <summary>
    /// Stays set after the result so that snapshots can still show the finished hand. Code that
    /// reads it must check the phase too, as a hand left from before can still be here while
    /// Counting.
    /// </summary>
    HandEngine? hand;
    /// <summary>The running hand's id in the wallet: unique across the server's runs.</summary>
    string handId = "";
    int button = -1;
    /// <summary>
    /// Who held the button, kept beside the seat number so that a newcomer on that seat is not
    /// shown as the last dealer.
    /// </summary>
    long buttonUser;
    int handSeed;
    int recordId;
    long turnStartedAt;
    long resultAt;
    /// <summary>Timestamp of the hand's last turn prompt; the next one is later by a second at least.</summary>
    long lastTurnStamp;

    /// <summary>
    /// Gen rises with each Schedule and Cancel. A callback remembers the value it was created with
    /// and does nothing once the two differ.
    /// </summary>
    sealed class Slot { public ITimer? Timer; public int Gen; }

    public Table(GameHub hub, int id, TableEntry room)
    {
        this.hub = hub;
        options = hub.Options;
        Id = id;
        GameId = room.GameId;
        RoomId = room.RoomId;
        RoomType = room.RoomType;
        Money = new Money(room.RoomType == "VIP");
        // At least one unit, so the big blind is never zero and the stack checks against it keep
        // their meaning.
        SmallBlind = Math.Max(1, Money.ToUnits(room.SmallBlind));
        MinEntry = Money.ToUnits(room.MinEntry);
        MaxEntry = Money.ToUnits(room.MaxEntry);
        // The seed comes from the options and the table id alone, so the same pair gives the same
        // sequence of random numbers.
        rng = new Random(options.Seed + id * 7919);
    }

    public int Id { get; }
    public int GameId { get; }
    public int RoomId { get; }
    public string RoomType { get; }
    public Money Money { get; }
    public long SmallBlind { get; }
    public long BigBlind => SmallBlind * 2;
    public long MinEntry { get; }
    public long MaxEntry { get; }
    public bool Closed { get; private set; }
    public bool HasFreeSeat => !Closed && seats.Any(s => s == null);
    internal TablePhase Phase => phase;

    // ---- seating -------------------------------------------------------------------------------

    public void AddBots(int count)
    {
        long stack = MaxEntry > 0 ? MaxEntry : BigBlind * options.BotStackBigBlinds;
        for (int i = 0; i < count; i++)
        {
            int free = Array.FindIndex(seats, s => s == null);
            if (free < 0) return;
            // Seat numbers add 1 to 5 to ten times the table id, so ids do not collide between
            // tables: seat 0 of table 3 gives -31.
            long botId = -(Id * 10 + free + 1); // bots have negative ids, never a real user's
            seats[free] = new TableSeat
            {
                Index = free, UserId = botId, Name = $"Bot {Id}-{free + 1}", Head = rng.Next(1, 10), IsBot = true,
                Stack = stack, BuyIn = stack, Settled = stack,
            };
        }
    }

    /// <summary>Seats a player on a free seat; -1 when none is free.</summary>
    public int SeatPlayer(TableEntry entry, string token, long buyIn)
    {
        if (Closed) return -1;
        int free = Array.FindIndex(seats, s => s == null);
        if (free < 0) return -1;
        // Settled starts at the buy-in, so sitting down and leaving without playing settles a
        // difference of zero.
        seats[free] = new TableSeat
        {
            Index = free, UserId = entry.UserId, Name = entry.Name, Head = entry.Head, Stack = buyIn, BuyIn = buyIn, Settled = buyIn, Token = token,
        };
        return free;
    }

    /// <summary>The seat of a hand's player, unless the player has left it since.</summary>
    TableSeat? SeatFor(HandPlayer p) => seats[p.Seat] is { } s && s.UserId == p.UserId ? s : null;

    TableSeat? SeatOf(long userId) => seats.FirstOrDefault(s => s != null && s.UserId == userId);
    public GameConnection? ConnectionOf(long userId) => SeatOf(userId)?.Conn;
    IEnumerable<TableSeat> Humans => seats.Where(s => s is { IsBot: false })!;
    /// <summary>
    /// The audience of broadcasts. Users of this list may rely on Conn being set, which is why they
    /// write Conn! without a check.
    /// </summary>
    IEnumerable<TableSeat> Connected => Humans.Where(s => s.Conn != null && !s.Leaving);

    /// <summary>
    /// The seat's own stack stands still during a hand, so the hand's record is read while Playing.
    /// A seat that sits the hand out has no record and falls back to its own stack.
    /// </summary>
    long CurrentStack(TableSeat s) => hand != null && phase == TablePhase.Playing && hand.Player(s.Index) is { } p ? p.Stack : s.Stack;

    // ---- socket events -------------------------------------------------------------------------

    public void Login(GameConnection conn, string token)
    {
        var seat = seats.FirstOrDefault(s => s != null && s.Token == token);
        if (seat == null || Closed) { conn.Close(GameMsg.CloseAuthErr); return; }
        var old = seat.Conn;
        // The new connection is stored before the old one is closed. When Disconnected later runs
        // for the old one it finds no seat with it, and the player stays connected.
        seat.Conn = conn;
        conn.UserId = seat.UserId;
        conn.Table = this;
        if (old != null && old != conn)
        {
            old.Table = null;
            old.Close(GameMsg.CloseServer);
        }
        conn.Send(GameMsg.SC_GAME_LOGIN, new SC_GAME_LOGIN_DATA { user_id = seat.UserId });
        conn.Send(GameMsg.SC_GAME_CFG, Config());
        bool inHand = phase == TablePhase.Playing && hand?.Player(seat.Index) != null;
        if (inHand && hand!.Player(seat.Index) is { } p)
        {
            // The own cards go first: the snapshot's restore shows the hole cards the table holds.
            conn.Send(GameMsg.SC_PLAYER_LOOP_DATA, new SC_PLAYER_LOOP_DATA { cards = p.Hole.ToList() });
            conn.Send(GameMsg.SC_GAME_INFO, Snapshot());
            if (hand.ToAct != null)
            {
                // The stamp may lie ahead of the clock, which makes the elapsed time negative:
                // with 20-second turns and a stamp one second ahead, 20 - (-1) = 21 is held to 20.
                // The lower bound keeps a late re-join from getting zero or less.
                int left = (int)Math.Clamp(options.TurnSeconds - (options.Now - turnStartedAt), 1, options.TurnSeconds);
                conn.Send(GameMsg.SC_GAME_HANDLE_PLAYER, TurnData(left));
            }
        }
        else
        {
            conn.Send(GameMsg.SC_GAME_INFO, Snapshot());
        }
        if (!seat.Announced)
        {
            // A new player sat down: the others are told (before a snapshot, which then lays the seat
            // out), at once between hands, with the next hand's snapshot otherwise.
            seat.Announced = true;
            var sat = new SC_USER_STATUS_DATA { user_id = seat.UserId, status = GameMsg.StatusSeated };
            bool between = phase is TablePhase.Idle or TablePhase.Counting;
            foreach (var s in Connected.Where(s => s != seat))
            {
                s.Conn!.Send(GameMsg.SC_USER_STATUS, sat);
                if (between) s.Conn.Send(GameMsg.SC_GAME_INFO, Snapshot());
            }
        }
        // Below a big blind the player cannot be dealt in. The minimum entry counts only while the
        // stack still equals the buy-in, so a player who lost chips below it may play on. This
        // only sends a message; the seat is kept.
        if (!inHand && (seat.Stack < BigBlind || (MinEntry > 0 && seat.Stack < MinEntry && seat.Stack == seat.BuyIn)))
            RefuseMoney(seat);
    }

    public void Disconnected(GameConnection conn)
    {
        // Only the connection is dropped. The seat and its stack stay for a later Login, and in a
        // running hand the turn timer acts for the absent player.
        var seat = seats.FirstOrDefault(s => s != null && s.Conn == conn);
        if (seat != null) seat.Conn = null;
        if (conn.Table == this) conn.Table = null;
    }

    public void OnFrame(GameConnection conn, int type, string? requestId, System.Text.Json.JsonElement data)
    {
        // A frame from a connection that no longer holds a seat, such as one replaced by a newer
        // login, is ignored.
        var seat = seats.FirstOrDefault(s => s != null && s.Conn == conn);
        if (seat == null) return;
        switch (type)
        {
            case GameMsg.CS_PLAYER_READY:
                seat.Ready = true;
                TryStartCount(false);
                break;
            case GameMsg.CS_GAME_OPERATION:
                OnOperation(seat, requestId, data);
                break;
            case GameMsg.CS_GAME_SOCKET_CLOSE:
                Leave(seat, sendToHall: false);
                break;
            case GameMsg.CS_WOMAN_FEE:
                OnTip(seat, requestId, data);
                break;
            case GameMsg.CS_CHAT:
                OnChat(seat, requestId, data);
                break;
            case GameMsg.CS_PLAYER_UPDATE_WANT:
                OnCarryIn(seat, requestId, data);
                break;
            default:
                options.Logger.LogDebug("game message {Type} of user {User} not handled", type, seat.UserId);
                break;
        }
    }

    // ---- the flow of hands ---------------------------------------------------------------------

    void TryStartCount(bool force)
    {
        // Called on each ready message and, with force, by timers. During a count or a hand it
        // does nothing, so late ready messages cannot start a second hand.
        if (Closed || phase is TablePhase.Counting or TablePhase.Playing) return;
        var connected = Connected.ToList();
        if (connected.Count == 0) { phase = TablePhase.Idle; Cancel(flowSlot); return; }
        if (!force && connected.Any(s => !s.Ready))
        {
            // Only Idle needs a new timeout here: after a result FinishHand has already set one in
            // the same slot, and a new one would push it back.
            if (phase == TablePhase.Idle) Schedule(flowSlot, options.ReadyTimeout, () => TryStartCount(true));
            return;
        }
        if (phase == TablePhase.Resulting)
        {
            // What is left of the time the result stays on screen. With a result at second 100, a
            // pause of 5 seconds and everybody ready at 102, the count waits 3 more. The timer
            // then forces the start, so the test is not repeated.
            var pause = TimeSpan.FromSeconds(resultAt) + options.ResultPause - TimeSpan.FromSeconds(options.Now);
            if (pause > TimeSpan.Zero && !force)
            {
                Schedule(flowSlot, pause, () => TryStartCount(true));
                return;
            }
        }
        phase = TablePhase.Counting;
        Broadcast(GameMsg.SC_GAME_START_COUNT, new SC_GameStartCountData { count = options.StartCountSeconds, tick = options.StartCountSeconds });
        Schedule(flowSlot, TimeSpan.FromSeconds(options.StartCountSeconds), StartHand);
    }

    /// <summary>
    /// Runs when the count ends. It brings stacks up to date, picks the participants, moves the
    /// button, deals and announces the hand, or cancels the count when too few can play.
    /// </summary>
    void StartHand()
    {
        long botStack = MaxEntry > 0 ? MaxEntry : BigBlind * options.BotStackBigBlinds;
        // A bot that cannot pay the big blind is refilled. BuyIn grows by the same amount: from 1
        // to 200 units adds 199, so the refill does not look like winnings.
        foreach (var s in seats)
            if (s is { IsBot: true } && s.Stack < BigBlind) { s.BuyIn += botStack - s.Stack; s.Stack = botStack; }
        // Runs before the participants are chosen, because a carry-in can lift a stack over the
        // big blind. ToList applies each one now and once; the request ids wait for the snapshot
        // that answers them.
        var carried = seats.Where(s => s is { CarryIn: not null }).Select(s => (s!, ApplyCarryIn(s!))).ToList();
        var inHand = new List<TableSeat>();
        foreach (var s in seats)
        {
            if (s == null || s.Leaving) continue;
            if (!s.IsBot && s.Conn == null) continue; // away players sit the hand out
            if (s.Stack < BigBlind) { if (!s.IsBot) RefuseMoney(s); continue; }
            inHand.Add(s);
        }
        // A hand needs two stacks and at least one of them a person's, so bots do not play among
        // themselves. The table goes back to Idle, and carry-ins applied above still get their
        // answer.
        if (inHand.Count < 2 || !inHand.Any(s => !s.IsBot))
        {
            phase = TablePhase.Idle;
            hand = null;
            foreach (var s in Humans) s.Ready = false;
            Broadcast(GameMsg.SC_GAME_CANCEL_COUNT, null);
            if (carried.Count > 0) BroadcastSnapshot(carried);
            return;
        }
        var seatNos = inHand.Select(s => s.Index).ToList();
        // The first hand draws the button at random. Later it goes to the next participating seat
        // and wraps: with seats 0, 2 and 4 it moves from 2 to 4 and from 4 to 0.
        button = button < 0 ? seatNos[rng.Next(seatNos.Count)] : seatNos.FirstOrDefault(i => i > button, seatNos[0]);
        handSeed = rng.Next();
        recordId++;
        var deck = Deck.Shuffled(handSeed);
        // A script taken from the hub can name the dealer and arrange the deck. The dealer is set
        // first, because the dealing order passed to Arrange depends on the button.
        if (hub.Faults.TakeScript(inHand.Select(s => s.UserId).ToList()) is { } script)
        {
            if (script.Dealer is long d && inHand.FirstOrDefault(s => s.UserId == d) is { } dealer) button = dealer.Index;
            deck = script.Arrange(deck, DealOrder(seatNos, button).Select(i => seats[i]!.UserId).ToList());
        }
        // Stamps only have to rise within one hand, so the first turn starts from the clock again.
        lastTurnStamp = 0;
        buttonUser = seats[button]!.UserId;
        hand = new HandEngine(inHand.Select(s => (s.Index, s.UserId, s.Stack)), button, SmallBlind, BigBlind, deck);
        hand.Start();
        phase = TablePhase.Playing;
        handId = hub.HandId(Id, recordId);
        // The engine was given copies of the stack values, so s.Stack is still the amount before
        // the blinds. If the wallet fails, the error is logged and the hand goes on.
        try { hub.Wallet.OpenHand(handId, RoomType, inHand.Where(s => !s.IsBot).Select(s => new HandSeat(s.UserId, Money.ToWire(s.Stack))).ToList()); }
        catch (Exception e) { options.Logger.LogError(e, "table {Table}: recording hand {Hand} failed", Id, handId); }
        foreach (var s in Humans) s.Ready = false;

        Broadcast(GameMsg.SC_GAME_GAME_START, new SC_GAME_GAME_START_Data { seed = handSeed, game_record_id = recordId });
        BroadcastSnapshot(carried);
        Broadcast(GameMsg.SC_PLAYER_SMALL_BLIND, new SC_PLAYER_SMALL_BLIND_DATA { user_id = UserText(hand.SmallBlindSeat), amount = Money.ToWire(hand.SmallBlindPosted) });
        Broadcast(GameMsg.SC_PLAYER_BIG_BLIND, new SC_PLAYER_SMALL_BLIND_DATA { user_id = UserText(hand.BigBlindSeat), amount = Money.ToWire(hand.BigBlindPosted) });
        // Hole cards go only to their owner; the others learn from the next loop just that a seat
        // was dealt in. Two cards can only be a pair or a high card here.
        foreach (var p in hand.Players)
            if (SeatFor(p) is { IsBot: false, Conn: { } c })
                c.Send(GameMsg.SC_GAME_DEAL_SELF, new SC_GAME_DEAL_SELFData { cards = p.Hole.ToList(), card_type = (int)HandEvaluator.Evaluate(p.Hole).Category });
        foreach (var p in hand.Players)
            Broadcast(GameMsg.SC_GAME_DEAL_OTHER, new SC_GAME_DEAL_OTHERData { seat = p.Seat });
        // The first turn waits until the hole cards have landed on the players' screens.
        Schedule(flowSlot, options.DealCardTime * (2 * hand.Players.Count + 1), Continue);
    }

    /// <summary>What follows an action: the next turn, the next street, or the end of the hand.</summary>
    void Continue()
    {
        // The hand's central branch, reached after each action and each street. All three slots
        // are cleared first, so a timer set for the earlier state cannot act on the new one.
        var h = hand!;
        Cancel(turnSlot);
        Cancel(botSlot);
        Cancel(flowSlot);
        if (h.ToAct != null) { PromptTurn(); return; }
        // Street 3 is the river, and with nobody left to act after it the hand is over. Both this
        // and the fold case must be tested before the code below deals further cards.
        if (h.HandOverByFolds || h.Street == 3) { FinishHand(); return; }
        if (h.BettingClosed)
        {
            // Nobody can bet any more: the rest of the board goes out at once, then the result.
            while (h.Street < 3) DealStreet();
            FinishHand();
            return;
        }
        // After the delay the street is dealt and Continue looks again, now with the first player
        // of the new round to act.
        Schedule(flowSlot, options.StreetDelay, () => { DealStreet(); Continue(); });
    }

    void PromptTurn()
    {
        var h = hand!;
        int seat = h.ToAct!.Value;
        // Whole seconds, strictly increasing within the hand: two turns in one second get the next second.
        turnStartedAt = Math.Max(options.Now, lastTurnStamp + 1);
        lastTurnStamp = turnStartedAt;
        Broadcast(GameMsg.SC_GAME_HANDLE_PLAYER, TurnData(options.TurnSeconds));
        // The client counts down from the stamp, which can be a second or two ahead of the clock.
        var turnEnds = TimeSpan.FromSeconds(options.TurnSeconds + (turnStartedAt - options.Now)) + options.TurnGrace;
        // The time limit includes the stamp's lead over the clock: with 20-second turns at second
        // 100 and a stamp of 101, the timer runs 21 seconds plus the grace.
        Schedule(turnSlot, turnEnds, () => TimeOut(seat));
        // Negative ids mark bots. The turn timer stays set next to the bot's own, so the turn
        // still ends if the bot's step fails.
        if (h.Player(seat)!.UserId < 0) Schedule(botSlot, options.BotThinkTime(rng), () => BotAct(seat));
    }

    void TimeOut(int seat)
    {
        // Acts only if this seat is still the one to act. Checking is chosen when it costs
        // nothing, so an absent player loses the hand only when facing a bet.
        if (hand?.ToAct != seat) return;
        var handle = hand.ToCall(seat) == 0 ? GameHandle.Operate_Check : GameHandle.Operate_Fold;
        Applied(seat, hand.Act(seat, handle, 0), 0, null, null);
    }

    void BotAct(int seat)
    {
        if (hand?.ToAct != seat) return;
        var (handle, amount) = BotBrain.Decide(hand, seat);
        // Worked out before Act changes the hand, because it describes the round as the bot found
        // it: a raise from round 2 on, when nobody has raised yet, is shown as a bet.
        bool bet = handle == GameHandle.Operate_Raise && hand.Round >= 2 && !hand.RoundRaised;
        var outcome = hand.Act(seat, handle, amount);
        // If the engine refuses the bot's choice, the bot checks or folds, so its turn moves on.
        if (!outcome.Ok)
            outcome = hand.Act(seat, hand.ToCall(seat) == 0 ? GameHandle.Operate_Check : GameHandle.Operate_Fold, 0);
        Applied(seat, outcome, bet ? 1 : 0, null, null);
    }

    void OnOperation(TableSeat seat, string? requestId, System.Text.Json.JsonElement data)
    {
        // Comes before the turn check: by the time a repeat arrives the turn has usually passed,
        // and the player would be told it is not their turn although the action was applied.
        if (requestId != null && seat.Answers.TryGetValue(requestId, out var answer))
        {
            seat.Conn?.SendText(answer.Text, answer.Type); // the same request again: the same answer
            return;
        }
        int type = Int(data, "type");
        double amount = Double(data, "amount");
        int isBet = Int(data, "IsBet");
        if (phase != TablePhase.Playing || hand == null || hand.ToAct != seat.Index || hand.Player(seat.Index) == null)
        {
            Answer(seat, requestId, GameMsg.SC_PLAYER_NOT_YOUR_TURN, null);
            return;
        }
        // A cast from int to an enum accepts any number, so unknown values have to be stopped
        // before the cast below.
        if (!Enum.IsDefined(typeof(GameHandle), type))
        {
            Answer(seat, requestId, GameMsg.SC_GAME_OPERATION_FAIL, new SC_OPERATION_FAIL_DATA { message = $"unknown action {type}" });
            return;
        }
        var outcome = hand.Act(seat.Index, (GameHandle)type, Money.ToUnits(amount));
        // A refused action leaves the turn and its timer as they were, so the player can try again
        // in the time left. The refusal is remembered too, so the new try needs a new request id.
        if (!outcome.Ok)
        {
            Answer(seat, requestId, GameMsg.SC_GAME_OPERATION_FAIL, new SC_OPERATION_FAIL_DATA { message = outcome.Reason });
            return;
        }
        Applied(seat.Index, outcome, isBet == 1 ? 1 : 0, seat, requestId);
    }

    /// <summary>Echoes an applied action to every seat (the actor gets its own request id back) and goes on.</summary>
    void Applied(int seat, ActOutcome outcome, int isBet, TableSeat? actor, string? requestId)
    {
        // Built from the engine's outcome and not from the request, so the clients see the action
        // and amount that were applied.
        var data = new SC_GAME_OPERATION_DATA
        {
            user_id = hand!.Player(seat)!.UserId,
            index = seat,
            operation = new SC_GAME_OPERATION_HANDLE
            {
                type = (int)outcome.Handle, amount = Money.ToWire(outcome.Amount),
                IsBet = outcome.Handle == GameHandle.Operate_Raise ? isBet : 0,
            },
        };
        foreach (var s in Connected)
        {
            if (s == actor && requestId != null) Answer(s, requestId, GameMsg.SC_GAME_OPERATION, data);
            else s.Conn!.Send(GameMsg.SC_GAME_OPERATION, data);
        }
        // Comes after the echo, so the clients learn of the action before the next prompt, street
        // or result.
        Continue();
    }

    void DealStreet()
    {
        var h = hand!;
        var cards = h.DealNextStreet();
        // DealNextStreet has already moved Street on, so 1 means the flop was just dealt.
        int type = h.Street switch { 1 => GameMsg.SC_CARD_FLOP, 2 => GameMsg.SC_CARD_TURN, _ => GameMsg.SC_CARD_RIVER };
        Broadcast(type, new SC_CARD_FLOP_DATA { cards = cards.ToList() });
        // Each person still in the hand is told the category of their own best hand with the new
        // board. It goes to that player alone, as it would give away hole cards.
        foreach (var p in h.Players)
            if (!p.Folded && SeatFor(p) is { IsBot: false, Conn: { } c })
                c.Send(GameMsg.SC_DESK_CARD_TYPE, new SC_DESK_CARD_TYPE_DATA { card_type = (int)HandEvaluator.Evaluate(p.Hole.Concat(h.Board).ToList()).Category });
    }

    void FinishHand()
    {
        var h = hand!;
        Cancel(turnSlot);
        Cancel(botSlot);
        var outcomes = h.Finish();
        var nets = new List<HandNet>();
        foreach (var o in outcomes)
        {
            // A player who left during the hand was settled by Release, so skipping the outcome
            // here keeps the wallet from being charged twice.
            if (SeatFor(o.Player) is not { } s) continue;
            s.Stack = o.FinalStack;
            if (s.IsBot) continue;
            // The net is measured from the last settlement: a stack of 1150 with 1000 settled
            // sends +150. Settled then moves to 1150, so leaving straight afterwards settles zero.
            nets.Add(new HandNet(s.UserId, Money.ToWire(s.Stack - s.Settled), Money.ToWire(o.Player.Committed)));
            s.Settled = s.Stack;
        }
        // One settlement for every seat still at the table; those who left were settled then.
        try { hub.Wallet.SettleHand(handId, RoomType, nets); }
        catch (Exception e) { options.Logger.LogError(e, "table {Table}: settling hand {Hand} failed", Id, handId); }
        // Hands are shown only when they reach the showdown (two players or more still in): a folded
        // hand, or the last one standing after the others folded, stays the player's own.
        bool showdown = h.LiveCount >= 2;
        // The result is built once per receiver, because each player sees their own hand even when
        // it is hidden from the others.
        foreach (var s in Connected)
            s.Conn!.Send(GameMsg.SC_GAME_RESULT, Result(h, outcomes, o => o.Player.UserId == s.UserId || (showdown && !o.Player.Folded)));
        // The phase changes before the releases below. They then read the stack stored above and
        // settle as ordinary departures, not as players leaving a running hand.
        phase = TablePhase.Resulting;
        resultAt = options.Now;
        options.Logger.LogInformation("table {Table}: hand {Record} finished, {Live} at the showdown", Id, recordId, showdown ? h.LiveCount : 0);
        hub.RaiseHandFinished(new HandReport(GameId, RoomId, RoomType, handSeed,
            outcomes.Select(o => new HandReportLine(o.Player.UserId, o.Player.UserId < 0, o.Value.Category,
                o.Value.Best, Money.ToWire(o.Net), o.IsWinner, showdown && !o.Player.Folded, Money.ToWire(o.Won), o.Value.Score)).ToList()));
        // Mostly players who left while all-in: their seats were held until the hand paid out.
        foreach (var s in seats.ToList())
            if (s is { Leaving: true }) Release(s);
        // Release does not close the table while a hand is being played, so the case where only
        // bots are left after it is caught here.
        if (!Closed && !Humans.Any()) Close();
        if (Closed) return;
        // Starts the next count even if somebody never reports ready. When all are ready sooner,
        // TryStartCount puts its own timer in this slot and this one lapses.
        Schedule(flowSlot, options.ReadyTimeout, () => TryStartCount(true));
    }

    // ---- leaving, tips, chat --------------------------------------------------------------------

    /// <summary>The player leaves: folded out of a running hand, then the seat is released and the
    /// stack settled. A player all-in in a running hand stays in it until the result.</summary>
    public void Leave(TableSeat seat, bool sendToHall)
    {
        // Sent first, while the seat still has its connection; Release detaches it.
        if (sendToHall) seat.Conn?.Send(GameMsg.SC_GOTO_HALL, null);
        seat.Leaving = true;
        if (phase == TablePhase.Playing && hand?.Player(seat.Index) is { } p && !p.Folded)
        {
            // Chips already in the pot can still win, so the hand is not folded. Leaving is set by
            // now, and FinishHand releases the seat.
            if (p.AllIn) return;
            int? before = hand.ToAct;
            hand.FoldOutOfTurn(seat.Index);
            var echo = new SC_GAME_OPERATION_DATA
            {
                user_id = seat.UserId, index = seat.Index,
                operation = new SC_GAME_OPERATION_HANDLE { type = (int)GameHandle.Operate_Fold },
            };
            foreach (var s in Connected) s.Conn!.Send(GameMsg.SC_GAME_OPERATION, echo);
            // Must come before Continue, which may finish the hand at once. The seat is then
            // empty, so the final settlement passes this player over.
            Release(seat);
            // If somebody else is to act and still is, nothing more happens and that player's
            // clock runs on. A changed turn, or none, means the fold ended a turn, a round or the
            // hand.
            if (hand.ToAct != before || hand.ToAct == null) Continue();
            return;
        }
        Release(seat);
    }

    public void Leave(long userId, bool sendToHall)
    {
        if (SeatOf(userId) is { } s) Leave(s, sendToHall);
    }

    /// <summary>
    /// Frees the seat, settles what changed since the last settlement and tells the others. The
    /// table closes when the last person goes, except during a hand, where FinishHand decides.
    /// </summary>
    void Release(TableSeat seat)
    {
        long stack = CurrentStack(seat);
        seats[seat.Index] = null;
        if (!seat.IsBot)
        {
            hub.Released(this, seat.UserId, seat.Token);
            // Only the difference goes to the wallet, whose balance includes the stack: 1000
            // settled and 940 left sends -60.
            double delta = Money.ToWire(stack - seat.Settled);
            // A leaver from the running hand is settled under that hand's id; one who sat it out
            // is settled on their own.
            bool inHand = phase == TablePhase.Playing && hand?.Player(seat.Index) is { } p && p.UserId == seat.UserId;
            try
            {
                if (inHand) hub.Wallet.SettleLeaver(handId, seat.UserId, RoomType, delta);
                else hub.Wallet.Settle(seat.UserId, RoomType, delta);
            }
            catch (Exception e) { options.Logger.LogError(e, "settling user {User} failed", seat.UserId); }
        }
        if (seat.Conn is { } c && c.Table == this) c.Table = null;
        if (!seat.IsBot)
            Broadcast(GameMsg.SC_USER_STATUS, new SC_USER_STATUS_DATA { user_id = seat.UserId, status = GameMsg.StatusStood });
        Broadcast(GameMsg.SC_GAME_USER_QUIT, new SC_GAME_USER_QUIT_DATA { user_id = seat.UserId.ToString(CultureInfo.InvariantCulture) });
        if (!Humans.Any() && phase != TablePhase.Playing) Close();
    }

    void OnTip(TableSeat seat, string? requestId, System.Text.Json.JsonElement data)
    {
        long units = Money.ToUnits(Int(data, "amount"));
        var p = phase == TablePhase.Playing ? hand?.Player(seat.Index) : null;
        // During a hand only chips not yet committed can be given, so the live stack is the limit.
        // Zero, negative or larger amounts are logged and dropped without an answer.
        long free = p?.Stack ?? seat.Stack;
        if (units <= 0 || units > free)
        {
            options.Logger.LogInformation("tip of {Amount} by user {User} refused", units, seat.UserId);
            return;
        }
        // Settled is left alone, so a tip given between hands reaches the wallet as part of the
        // next settled difference.
        if (p != null) p.StartStack -= units; else seat.Stack -= units;
        seat.Fee += units;
        var echo = new SC_B_WOMAN_FEE_DATA
        {
            user_id = seat.UserId.ToString(CultureInfo.InvariantCulture), amount = Money.ToText(units),
            balance = Money.ToWire(p?.StartStack ?? seat.Stack),
        };
        foreach (var s in Connected)
            if (s == seat && requestId != null) Answer(s, requestId, GameMsg.SC_B_WOMAN_FEE, echo);
            else s.Conn!.Send(GameMsg.SC_B_WOMAN_FEE, echo);
    }

    /// <summary>A carry-in: the player wants <c>want</c> in front of the seat. Between hands it is applied
    /// at once; during a hand (or its result) it waits for the next hand, so a stack never changes
    /// under a running hand. The amount is held within the room's entry range (at least a big blind)
    /// and what the player owns; the answer is the snapshot that shows it, with the request's id.</summary>
    void OnCarryIn(TableSeat seat, string? requestId, System.Text.Json.JsonElement data)
    {
        if (requestId != null && seat.Answers.TryGetValue(requestId, out var answer))
        {
            seat.Conn?.SendText(answer.Text, answer.Type);
            return;
        }
        // A newer request replaces one that is still waiting, so only the last amount wanted is
        // applied.
        seat.CarryIn = (Money.FloorUnits(Double(data, "want")), requestId);
        if (phase is TablePhase.Playing or TablePhase.Resulting) return;
        BroadcastSnapshot(new() { (seat, ApplyCarryIn(seat)) });
    }

    /// <summary>Applies the seat's waiting carry-in; returns the request id to answer.</summary>
    string? ApplyCarryIn(TableSeat seat)
    {
        if (seat.CarryIn is not { } want) return null;
        seat.CarryIn = null;
        // The wallet's balance includes the stack as last settled, so balance less Settled is the
        // money off the table. With a stack of 800, 1000 settled and a balance of 5000, the player
        // owns 800 + 4000 = 4800.
        long owned = seat.Stack + Math.Max(0, Money.FloorUnits(hub.Wallet.Balance(seat.UserId, RoomType)) - seat.Settled);
        long low = Math.Max(BigBlind, MinEntry), high = MaxEntry > 0 ? Math.Min(MaxEntry, owned) : owned;
        // The player owns less than the least allowed stack. The id is returned all the same, so
        // the request is answered with a snapshot showing the unchanged stack.
        if (high < low)
        {
            options.Logger.LogInformation("carry-in of user {User} refused: {Owned} owned, {Low} needed", seat.UserId, owned, low);
            return want.RequestId;
        }
        long stack = Math.Clamp(want.Units, low, high);
        // All three move by the same amount, so winnings not yet settled stay as they were. Going
        // from 800 to 2000 lifts Settled from 1000 to 2200, and the difference is still -200.
        seat.BuyIn += stack - seat.Stack;
        seat.Settled += stack - seat.Stack;
        seat.Stack = stack;
        return want.RequestId;
    }

    void OnChat(TableSeat seat, string? requestId, System.Text.Json.JsonElement data)
    {
        // The sender's id is taken from the seat and not from the message, so a client cannot name
        // another player as the sender.
        var echo = new Dictionary<string, object> { ["chatType"] = Int(data, "chatType"), ["userFrom"] = seat.UserId, ["userTo"] = Int(data, "userTo") };
        foreach (var s in Connected)
            if (s == seat && requestId != null) Answer(s, requestId, GameMsg.SC_B_ChatPesp, echo);
            else s.Conn!.Send(GameMsg.SC_B_ChatPesp, echo);
    }

    void RefuseMoney(TableSeat seat) =>
        seat.Conn?.Send(GameMsg.SC_PLAYER_LEGAL, new Dictionary<string, SC_PLAYER_LEGAL_ITEM>
        {
            [seat.UserId.ToString(CultureInfo.InvariantCulture)] = new() { code = GameMsg.E_Player_Money_Not_Enough, message = "not enough to play at this table" },
        });

    public void Close()
    {
        // Several paths can end up here, so a second call does nothing and the hub is told once.
        if (Closed) return;
        Closed = true;
        Cancel(turnSlot); Cancel(botSlot); Cancel(flowSlot);
        hub.TableClosed(this);
    }

    // ---- records ---------------------------------------------------------------------------------

    SC_GAME_CFG_DATA Config() => new()
    {
        game_id = GameId, room_id = RoomId, name = $"{RoomType} {Money.ToText(SmallBlind)}/{Money.ToText(BigBlind)}",
        ext_info = new SC_GAME_CFG_EXT
        {
            room_type = Money.Vip ? 1 : 0,
            enter_room_consume = $"{Money.ToText(MinEntry)}_{Money.ToText(MaxEntry)}",
            small_blind = Money.ToWire(SmallBlind),
        },
        is_open_ack = "1",
    };

    SC_User UserRecord(TableSeat s)
    {
        var p = phase is TablePhase.Playing or TablePhase.Resulting ? hand?.Player(s.Index) : null;
        // Somebody new may have taken the seat of a player who left this hand; the old player's
        // figures must not show under the new name.
        if (p != null && p.UserId != s.UserId) p = null;
        return new SC_User
        {
            status = 2, user_id = s.UserId, seat = s.Index, index = p != null ? s.Index : -1, name = s.Name,
            head_index = s.Head.ToString(CultureInfo.InvariantCulture), user_type = s.IsBot ? 1 : 0,
            balance = Money.ToText(p != null && phase == TablePhase.Playing ? p.StartStack : s.Stack),
            bet_on = p != null && phase == TablePhase.Playing ? Money.ToWire(p.Committed) : 0, fee = Money.ToWire(s.Fee),
        };
    }

    /// <summary>
    /// Describes a participant even after they left: the name is then empty and head and fee are 0,
    /// while the bets still come from the hand.
    /// </summary>
    SC_User PlayerRecord(HandPlayer p)
    {
        var s = SeatFor(p);
        return new SC_User
        {
            status = p.Status, user_id = p.UserId, seat = p.Seat, index = p.Seat, name = s?.Name ?? "",
            head_index = (s?.Head ?? 0).ToString(CultureInfo.InvariantCulture), user_type = s?.IsBot == true ? 1 : 0,
            balance = Money.ToText(p.StartStack), bet_on = Money.ToWire(p.Committed), fee = Money.ToWire(s?.Fee ?? 0),
        };
    }

    SC_GameInfoData Snapshot()
    {
        // Outside Playing and Resulting the last hand is treated as absent, so no old cards, seed
        // or record number are sent.
        var running = phase is TablePhase.Playing or TablePhase.Resulting ? hand : null;
        return new SC_GameInfoData
        {
            users = seats.Where(s => s != null).Select(s => UserRecord(s!)).ToList(),
            players = running?.Players.Select(PlayerRecord).ToList() ?? new(),
            status = (int)phase,
            banker = running?.ButtonSeat ?? RestingDealer(),
            game_info = new SC_GAME_INFO
            {
                seed = running != null ? handSeed : 0, game_record_id = running != null ? recordId : 0,
                desk_card = running?.Board.ToList() ?? new(), status = (int)phase,
            },
        };
    }

    /// <summary>The dealer seat between hands: the last dealer while still seated, else the first taken
    /// seat; -1 only at an empty table.</summary>
    int RestingDealer() =>
        button >= 0 && seats[button]?.UserId == buttonUser ? button : Array.FindIndex(seats, s => s != null);

    /// <summary>Dealing order of a hand: from the seat after the button round to the button.</summary>
    static List<int> DealOrder(List<int> seatNos, int button) =>
        seatNos.Where(i => i > button).Concat(seatNos.Where(i => i <= button)).ToList();

    /// <summary>
    /// Needs a running hand. The stamp stays that of the turn's start when the prompt is repeated
    /// after a re-join; only turnTime shrinks.
    /// </summary>
    SC_GAME_HANDLE_PLAYER_Data TurnData(int turnTime)
    {
        var h = hand!;
        return new SC_GAME_HANDLE_PLAYER_Data
        {
            turn_time = turnTime, index = h.ToAct ?? -1, round = h.Round, timestamp = (int)turnStartedAt, raise_index = 0,
            max_bet_on = Money.ToWire(h.TopCommitted), player = h.Players.Select(PlayerRecord).ToList(),
        };
    }

    SC_GAME_RESULT_DATA Result(HandEngine h, IReadOnlyList<PlayerOutcome> outcomes, Func<PlayerOutcome, bool> shown)
    {
        var result = new SC_GAME_RESULT_DATA { board_card = h.Board.ToList() };
        foreach (var o in outcomes)
        {
            // A hidden hand goes out with type 0 and no cards, while its balance and net result
            // are sent to everybody.
            bool open = shown(o);
            result.details.Add(new SC_GAME_RESULT_DETAIL
            {
                user_id = o.Player.UserId.ToString(CultureInfo.InvariantCulture), index = o.Player.Seat,
                type = open ? (int)o.Value.Category : 0, balance = Money.ToText(o.FinalStack), status = o.Player.Status,
                is_winner = o.IsWinner ? 1 : 0, cards = open ? o.Value.Best.ToList() : new(), hold = open ? o.Player.Hole.ToList() : new(),
            });
            result.game_result[o.Player.UserId.ToString(CultureInfo.InvariantCulture)] = Money.ToWire(o.Net);
        }
        return result;
    }

    string UserText(int seat) => hand!.Player(seat)!.UserId.ToString(CultureInfo.InvariantCulture);

    // ---- helpers ---------------------------------------------------------------------------------

    void Broadcast(int type, object? data)
    {
        foreach (var s in Connected) s.Conn!.Send(type, data);
    }

    /// <summary>Sends the snapshot to every seat; a seat whose carry-in it settles gets it as the answer
    /// to that request.</summary>
    void BroadcastSnapshot(List<(TableSeat Seat, string? RequestId)> answers)
    {
        var snapshot = Snapshot();
        foreach (var s in Connected)
        {
            // A seat without a waiting request yields the default tuple and so a null id; it gets
            // the snapshot as a plain message.
            string? id = answers.FirstOrDefault(a => a.Seat == s).RequestId;
            if (id != null) Answer(s, id, GameMsg.SC_GAME_INFO, snapshot);
            else s.Conn!.Send(GameMsg.SC_GAME_INFO, snapshot);
        }
    }

    /// <summary>Answers a client request with its own id (no acknowledgement wanted) and remembers the
    /// answer for a repeat of the same request.</summary>
    void Answer(TableSeat seat, string? requestId, int type, object? data)
    {
        // Without a connection nothing is sent and nothing remembered.
        if (seat.Conn is not { } c) return;
        if (requestId == null) { c.Send(type, data); return; }
        string text = GameMsg.Envelope(type, requestId, options.Now, data);
        // Bounds the memory per seat. All ids are forgotten at once, so a repeat of an older
        // request is then handled as a new one.
        if (seat.Answers.Count >= 64) seat.Answers.Clear();
        seat.Answers[requestId] = (type, text);
        c.SendText(text, type);
    }

    /// <summary>
    /// Replaces whatever the slot held. The action runs on a timer thread under Gate, once, after
    /// the delay as scaled by the options.
    /// </summary>
    void Schedule(Slot slot, TimeSpan delay, Action action)
    {
        slot.Timer?.Dispose();
        int gen = ++slot.Gen;
        slot.Timer = options.Clock.CreateTimer(_ =>
        {
            lock (Gate)
            {
                // Disposing a timer does not stop a callback already waiting for Gate. Such a
                // callback carries, say, 5 while the slot is at 6, and ends here.
                if (slot.Gen != gen || Closed) return;
                // An exception is logged and goes no further, so a failed step cannot escape into
                // the timer's thread.
                try { action(); }
                catch (Exception e) { options.Logger.LogError(e, "table {Table} step failed", Id); }
            }
        }, null, options.Scaled(delay), Timeout.InfiniteTimeSpan);
    }

    static void Cancel(Slot slot)
    {
        // Raised even when no timer is set, which also disarms a callback that has fired but not
        // yet got the lock.
        slot.Gen++;
        slot.Timer?.Dispose();
        slot.Timer = null;
    }

    /// <summary>
    /// Takes a number or a numeric string; anything else, or a missing field, becomes 0. The range
    /// is checked before the cast, and halves round to the even number, so 2.5 gives 2.
    /// </summary>
    static int Int(System.Text.Json.JsonElement data, string name) =>
        data.ValueKind == System.Text.Json.JsonValueKind.Object && data.TryGetProperty(name, out var v) ? v.ValueKind switch
        {
            System.Text.Json.JsonValueKind.Number when v.TryGetDouble(out var d) && Math.Abs(d) < int.MaxValue => (int)Math.Round(d),
            System.Text.Json.JsonValueKind.String when int.TryParse(v.GetString(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) => i,
            _ => 0,
        } : 0;

    /// <summary>
    /// Like Int but keeps the fraction. The invariant culture makes "1.5" read the same whatever
    /// the server's regional settings.
    /// </summary>
    static double Double(System.Text.Json.JsonElement data, string name) =>
        data.ValueKind == System.Text.Json.JsonValueKind.Object && data.TryGetProperty(name, out var v) ? v.ValueKind switch
        {
            System.Text.Json.JsonValueKind.Number => v.GetDouble(),
            System.Text.Json.JsonValueKind.String when double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) => d,
            _ => 0,
        } : 0;
}
