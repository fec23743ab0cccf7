namespace DevServer.Game;

/// <summary>Actions as the client numbers them.</summary>
public enum GameHandle
{
    Operate_Call = 1, Operate_Raise = 2, Operate_AllIn = 3, Operate_Fold = 4, Operate_Check = 5,
    Operate_SmallBlind = 6, Operate_BigBlind = 7, Operate_Bet = 8,
}

/// <summary>One player of a running hand. Amounts are whole units (chips, or cents of money).</summary>
public sealed class HandPlayer
{
    internal HandPlayer(int seat, long userId, long stack) { Seat = seat; UserId = userId; StartStack = stack; }
    public int Seat { get; }
    public long UserId { get; }
    /// <summary>Stack when the hand started (lowered by tips given during the hand).</summary>
    public long StartStack { get; internal set; }
    /// <summary>Put into the pot in this hand, all streets.</summary>
    public long Committed { get; internal set; }
    /// <summary>Put in during the current betting round.</summary>
    public long RoundBet { get; internal set; }
    public bool Folded { get; internal set; }
    public bool AllIn { get; internal set; }
    internal bool Acted { get; set; }
    /// <summary>The round's highest bet when the player last acted; a player who has acted may raise
    /// again only once the raises since add up to a full raise.</summary>
    internal long ActedAtMax { get; set; }
    public List<CardInfo> Hole { get; } = new();
    /// <summary>What the player still holds behind the bets.</summary>
    public long Stack => StartStack - Committed;
    /// <summary>In-hand status of the client: 0 playing, 1 folded, 2 all-in.</summary>
    public int Status => Folded ? 1 : AllIn ? 2 : 0;
}

public enum ActStatus { Ok, NotYourTurn, Refused }

/// <summary>The answer to an action: what was applied (the action as it counts, and the units put in
/// by it) or why it was refused.</summary>
public sealed record ActOutcome(ActStatus Status, GameHandle Handle, long Amount, string Reason = "")
{
    public bool Ok => Status == ActStatus.Ok;
}

/// <summary>One player's end of a hand.</summary>
public sealed record PlayerOutcome(HandPlayer Player, HandValue Value, long Won, bool IsWinner)
{
    public long Net => Won - Player.Committed;
    public long FinalStack => Player.Stack + Won;
}

/// <summary>The rules of one hand of no-limit hold'em: blinds, betting rounds, streets and the split
/// of the pots. It knows nothing of time, sockets or messages.</summary>
public sealed class HandEngine
{
    readonly List<HandPlayer> players;
    readonly IReadOnlyList<CardInfo> deck;
    int deckPos;

    public HandEngine(IEnumerable<(int Seat, long UserId, long Stack)> seats, int buttonSeat, long smallBlind, long bigBlind,
        IReadOnlyList<CardInfo> deck)
    {
        players = seats.OrderBy(s => s.Seat).Select(s => new HandPlayer(s.Seat, s.UserId, s.Stack)).ToList();
        if (players.Count < 2) throw new ArgumentException("two players at least", nameof(seats));
        if (players.Select(p => p.Seat).Distinct().Count() != players.Count) throw new ArgumentException("duplicate seat", nameof(seats));
        if (players.All(p => p.Seat != buttonSeat)) throw new ArgumentException("button seat has no player", nameof(buttonSeat));
        if (smallBlind <= 0 || bigBlind < smallBlind) throw new ArgumentException("bad blinds");
        ButtonSeat = buttonSeat; SmallBlind = smallBlind; BigBlind = bigBlind; this.deck = deck;
    }

    public IReadOnlyList<HandPlayer> Players => players;
    public int ButtonSeat { get; }
    public long SmallBlind { get; }
    public long BigBlind { get; }
    public int SmallBlindSeat { get; private set; } = -1;
    public int BigBlindSeat { get; private set; } = -1;
    public long SmallBlindPosted { get; private set; }
    public long BigBlindPosted { get; private set; }
    /// <summary>0 pre-flop, 1 flop, 2 turn, 3 river.</summary>
    public int Street { get; private set; }
    /// <summary>Betting round as the client counts it, from 1.</summary>
    public int Round => Street + 1;
    public List<CardInfo> Board { get; } = new();
    /// <summary>Seat to act, or null when the betting round (or the hand) is over.</summary>
    public int? ToAct { get; private set; }
    /// <summary>The highest bet of the current round.</summary>
    public long CurrentMax { get; private set; }
    /// <summary>The smallest raise increment allowed now (the last full raise, at least the big blind).</summary>
    public long MinRaise { get; private set; }
    /// <summary>Somebody bet or raised in this round (the blinds do not count).</summary>
    public bool RoundRaised { get; private set; }
    /// <summary>Bets and raises made in the current round (the blinds do not count).</summary>
    public int RaisesThisRound { get; private set; }
    public bool Started { get; private set; }

    public HandPlayer? Player(int seat) => players.FirstOrDefault(p => p.Seat == seat);
    public int LiveCount => players.Count(p => !p.Folded);
    /// <summary>Highest total any player has put in this hand.</summary>
    public long TopCommitted => players.Max(p => p.Committed);
    public long Pot => players.Sum(p => p.Committed);
    public long ToCall(int seat) => Player(seat) is { } p ? Math.Max(0, CurrentMax - p.RoundBet) : 0;
    /// <summary>The seat may raise (or bet, or go all-in for more than the call): the betting is open
    /// to it. A player who has acted and since faces only a short all-in may call or fold, and with
    /// every opponent folded or all-in nobody could answer a raise: only a call or a check is left.</summary>
    public bool CanRaise(int seat) => Player(seat) is { } p && CanBet(p) && !p.Acted && p.Stack > ToCall(seat)
        && players.Any(o => o != p && CanBet(o));
    /// <summary>The betting is over for good: one player left, or at most one who can still bet with
    /// nothing left to call, so the rest of the board is dealt at once.</summary>
    public bool BettingClosed => ToAct == null && (LiveCount <= 1 || players.Count(CanBet) <= 1);
    public bool HandOverByFolds => LiveCount <= 1;

    /// <summary>Deals two cards to each player (from the left of the button) and posts the blinds.</summary>
    public void Start()
    {
        if (Started) throw new InvalidOperationException("hand already started");
        Started = true;
        var order = SeatsFrom(ButtonSeat);
        for (int round = 0; round < 2; round++)
            foreach (int s in order) Player(s)!.Hole.Add(Draw());
        SmallBlindSeat = players.Count == 2 ? ButtonSeat : order[0];
        BigBlindSeat = NextSeat(SmallBlindSeat);
        SmallBlindPosted = Post(Player(SmallBlindSeat)!, SmallBlind);
        BigBlindPosted = Post(Player(BigBlindSeat)!, BigBlind);
        CurrentMax = BigBlind;
        MinRaise = BigBlind;
        ToAct = NextActor(BigBlindSeat);
    }

    /// <summary>Applies an action of the seat to act. The amount counts for call, raise and bet only:
    /// the units the action puts in (a raise of 300 facing 100 to call puts 300 in, raising by 200).</summary>
    public ActOutcome Act(int seat, GameHandle handle, long amount)
    {
        if (!Started || ToAct != seat) return new ActOutcome(ActStatus.NotYourTurn, handle, 0, "not your turn");
        var p = Player(seat)!;
        long toCall = Math.Max(0, CurrentMax - p.RoundBet);
        GameHandle kind;
        long put;
        switch (handle)
        {
            case GameHandle.Operate_Fold:
                p.Folded = true; kind = handle; put = 0;
                break;
            case GameHandle.Operate_Check:
                if (toCall > 0) return Refuse(handle, $"cannot check with {toCall} to call");
                kind = handle; put = 0;
                break;
            case GameHandle.Operate_Call:
                if (toCall == 0) { kind = GameHandle.Operate_Check; put = 0; break; }
                put = Math.Min(toCall, p.Stack); kind = put == p.Stack ? GameHandle.Operate_AllIn : handle;
                break;
            case GameHandle.Operate_Raise:
            case GameHandle.Operate_Bet:
                if (amount <= 0) return Refuse(handle, "raise without an amount");
                put = Math.Min(amount, p.Stack);
                if (put < toCall && put < p.Stack) return Refuse(handle, $"{amount} does not cover the {toCall} to call");
                if (put <= toCall) { kind = put == p.Stack ? GameHandle.Operate_AllIn : GameHandle.Operate_Call; break; }
                if (p.Acted) return Refuse(handle, "the betting is not open again: call or fold");
                if (!players.Any(o => o != p && CanBet(o)))
                    return Refuse(handle, "nobody left who can call a raise: call or check");
                if (put == p.Stack) { kind = GameHandle.Operate_AllIn; break; }
                if (p.RoundBet + amount - CurrentMax < MinRaise)
                    return Refuse(handle, $"raise by {p.RoundBet + amount - CurrentMax} is below the minimum {MinRaise}");
                put = amount; kind = GameHandle.Operate_Raise;
                break;
            case GameHandle.Operate_AllIn:
                if (p.Stack == 0) return Refuse(handle, "nothing left to put in");
                if (p.Acted && p.Stack > toCall) return Refuse(handle, "the betting is not open again: call or fold");
                put = p.Stack; kind = handle;
                break;
            default:
                return Refuse(handle, "not an action a player can take");
        }
        Apply(p, put);
        p.Acted = true;
        p.ActedAtMax = CurrentMax;
        ToAct = HandOverByFolds ? null : NextActor(seat);
        return new ActOutcome(ActStatus.Ok, kind, put);
    }

    /// <summary>Folds a player who leaves the table, whether or not it is the player's turn. False when
    /// the player cannot fold (already folded, or all-in and still in the pot).</summary>
    public bool FoldOutOfTurn(int seat)
    {
        var p = Player(seat);
        if (p == null || p.Folded || p.AllIn) return false;
        p.Folded = true;
        p.Acted = true;
        if (HandOverByFolds) ToAct = null;
        else if (ToAct is int t && !NeedsAction(Player(t)!)) ToAct = NextActor(t);
        return true;
    }

    /// <summary>Deals the next street once the betting round is over; returns its cards.</summary>
    public IReadOnlyList<CardInfo> DealNextStreet()
    {
        if (ToAct != null) throw new InvalidOperationException("betting round still open");
        if (Street >= 3 || HandOverByFolds) throw new InvalidOperationException("no street left to deal");
        Street++;
        Draw(); // burn
        var cards = new List<CardInfo>();
        for (int i = 0; i < (Street == 1 ? 3 : 1); i++) cards.Add(Draw());
        Board.AddRange(cards);
        foreach (var p in players) { p.RoundBet = 0; p.Acted = false; p.ActedAtMax = 0; }
        CurrentMax = 0; MinRaise = BigBlind; RoundRaised = false; RaisesThisRound = 0;
        ToAct = NextActor(ButtonSeat);
        return cards;
    }

    /// <summary>Ends the hand: the best hand of every player and what the pots pay.</summary>
    public IReadOnlyList<PlayerOutcome> Finish()
    {
        if (ToAct != null) throw new InvalidOperationException("betting round still open");
        if (!HandOverByFolds && Board.Count < 5) throw new InvalidOperationException("board not complete");
        var values = players.ToDictionary(p => p.Seat, p => HandEvaluator.Evaluate(p.Hole.Concat(Board).ToList()));
        var payout = PotSplitter.Split(
            players.Select(p => new PotEntry(p.Seat, p.Committed, p.Folded, values[p.Seat].Score)).ToList(),
            SeatsFrom(ButtonSeat));
        return players.Select(p => new PlayerOutcome(p, values[p.Seat], payout.Won[p.Seat], payout.Winners.Contains(p.Seat))).ToList();
    }

    ActOutcome Refuse(GameHandle handle, string reason) => new(ActStatus.Refused, handle, 0, reason);

    long Post(HandPlayer p, long blind)
    {
        long put = Math.Min(blind, p.Stack);
        Apply(p, put);
        return put;
    }

    void Apply(HandPlayer p, long put)
    {
        p.RoundBet += put;
        p.Committed += put;
        if (put > 0 && p.Stack == 0) p.AllIn = true;
        if (p.RoundBet > CurrentMax)
        {
            long raiseBy = p.RoundBet - CurrentMax, fullRaise = MinRaise;
            if (raiseBy >= MinRaise) MinRaise = raiseBy;
            CurrentMax = p.RoundBet;
            if (Started && ToAct != null) { RoundRaised = true; RaisesThisRound++; }
            // A full raise opens the betting again for everybody who has acted; a short all-in does
            // not: those players may only call or fold, unless the raises they face since their own
            // action add up to a full raise.
            foreach (var o in players)
                if (o != p && o.Acted && CurrentMax - o.ActedAtMax >= fullRaise) o.Acted = false;
        }
    }

    static bool CanBet(HandPlayer p) => !p.Folded && !p.AllIn;

    bool NeedsAction(HandPlayer p)
    {
        if (!CanBet(p)) return false;
        if (p.RoundBet < CurrentMax) return true;
        // Nobody left to bet against: nothing to decide.
        if (players.Count(CanBet) < 2) return false;
        return !p.Acted;
    }

    int? NextActor(int fromSeat)
    {
        foreach (int s in SeatsFrom(fromSeat))
            if (NeedsAction(Player(s)!)) return s;
        return null;
    }

    int NextSeat(int seat) => SeatsFrom(seat)[0];

    /// <summary>The seats of the hand clockwise, starting with the one after <paramref name="seat"/>
    /// and ending with it.</summary>
    List<int> SeatsFrom(int seat)
    {
        var seats = players.Select(p => p.Seat).ToList();
        return seats.Where(s => s > seat).Concat(seats.Where(s => s <= seat)).ToList();
    }

    CardInfo Draw() => deckPos < deck.Count ? deck[deckPos++] : throw new InvalidOperationException("deck exhausted");
}
