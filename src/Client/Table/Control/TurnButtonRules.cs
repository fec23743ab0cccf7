using Holdem.UI;

namespace Holdem.Table;

/// <summary>The own action buttons of one turn, in the order they are queued, with the permission flags they set.</summary>
public readonly record struct OwnTurnButtons(
    bool Check, bool Call, bool Bet, bool Raise, bool AllIn,
    bool CanCheck, bool CanCall, bool CanAllIn, double ToCall)
{
    /// <summary>Fold is always offered.</summary>
    public bool Fold => true;
}

/// <summary>The pre-action buttons offered on another seat's turn; <see cref="FoldCaption"/> is the fold button's text key.</summary>
public readonly record struct PreActionButtons(bool Fold, bool Check, bool CallXXX, bool AllIn, bool CallAny, double ToCall, string FoldCaption)
{
    public static readonly PreActionButtons None = new(false, false, false, false, false, 0, "Text50123");
}

/// <summary>Which buttons the table offers: the rules alone, apart from the screen that shows them.</summary>
public static class TurnButtonRules
{
    /// <summary>
    /// The own turn. <paramref name="balance"/> is the uncommitted stack (balance − bet_on). Check when
    /// nothing is to call (tested on self − max, as the amount rules compare); call when the stack
    /// exceeds a real amount to call; from the second round until someone raises, bet whatever the
    /// stack, else raise when the stack exceeds the call and reaches the big blind; all-in when the
    /// stack cannot cover the call or the big blind, but never shown at a zero stack.
    /// </summary>
    public static OwnTurnButtons OwnTurn(double selfBet, double maxBet, double balance, int round, bool roundRaised, double bigBlind)
    {
        double toCall = maxBet - selfBet;
        bool check = TweenExt.EqualZero(selfBet - maxBet);
        bool call = balance > toCall && !TweenExt.EqualZero(toCall);
        bool bet = round >= 2 && !roundRaised;
        bool raise = !bet && balance > toCall && balance >= bigBlind;
        bool canAllIn = balance <= toCall || balance < bigBlind;
        bool allIn = canAllIn && !TweenExt.EqualZero(balance);
        return new OwnTurnButtons(check, call, bet, raise, allIn, check, call, canAllIn, toCall);
    }

    /// <summary>
    /// Another seat's turn. <paramref name="stack"/> is the own uncommitted stack (balance − bet_on),
    /// the same measure the own turn then uses, so a pre-action never promises a call the own turn
    /// cannot offer. Fold always; check when nothing is to call, else call-an-amount when the stack
    /// exceeds it; all-in when the stack is below the amount; call-any when the stack exceeds it.
    /// </summary>
    public static PreActionButtons OthersTurn(double maxBet, double ownBet, double stack)
    {
        double toCall = maxBet - ownBet;
        bool nothingToCall = TweenExt.EqualZero(toCall);
        bool check = nothingToCall;
        bool callXxx = !nothingToCall && stack > toCall;
        bool allIn = stack > 0 && stack < toCall;
        bool callAny = stack > toCall;
        return new PreActionButtons(true, check, callXxx, allIn, callAny, toCall, nothingToCall ? "Text50123" : "Text10129");
    }
}
