using Holdem.Core;

namespace Holdem.Table;

/// <summary>The pre-action the player chose on another seat's turn.</summary>
public enum EnumPreHandle
{
    No_Prehandle = 0,
    Pre_FoldOrCheck = 1,
    Pre_Check = 2,
    Pre_AllIn = 3,
    Pre_CallAny = 4,
    Pre_CallXXX = 5,
}

/// <summary>What a chosen pre-action does when the own turn comes.</summary>
public enum PreHandleOutcome { None, Check, Fold, AllIn, Call }

/// <summary>
/// Keeper of the pre-action: the choice made on others' turns, and the permission flags the own
/// turn's buttons set, from which the choice turns into an action.
/// </summary>
public sealed class PreHandleSys : Singleton<PreHandleSys>
{
    public bool OpenPreHandle { get; set; } = true;
    public bool GetOpenPreHandle => OpenPreHandle;
    public EnumPreHandle enumPreHandle { get; private set; } = EnumPreHandle.No_Prehandle;
    /// <summary>The amount of the call-an-amount button when it was chosen.</summary>
    public double CallXXXNum { get; set; }
    public bool CheckCanCallAny { get; set; }
    public bool CheckCanCall { get; set; }
    public bool CheckCanAllIN { get; set; }
    public bool CheckCanCheck { get; set; }
    public bool CheckCanFold { get; set; }

    /// <summary>Raised when the choice of call-an-amount is dropped, so the button's mark goes.</summary>
    public event Action? CallXXXLost;

    /// <summary>Chooses <paramref name="_in"/>; choosing the current choice again clears it (false).</summary>
    public bool SetPreHandle(EnumPreHandle _in)
    {
        if (_in == enumPreHandle)
        {
            enumPreHandle = EnumPreHandle.No_Prehandle;
            return false;
        }
        enumPreHandle = _in;
        return true;
    }

    public EnumPreHandle GetNowPreHandle() => enumPreHandle;

    public void ResetCanAction()
    {
        CheckCanCallAny = false;
        CheckCanCall = false;
        CheckCanAllIN = false;
        CheckCanCheck = false;
    }

    public void ResetNewLoop()
    {
        OpenPreHandle = true;
        enumPreHandle = EnumPreHandle.No_Prehandle;
    }

    public void ResetNewRound() => enumPreHandle = EnumPreHandle.No_Prehandle;

    public void Reset() => enumPreHandle = EnumPreHandle.No_Prehandle;

    public void CallxxxLose()
    {
        if (enumPreHandle == EnumPreHandle.Pre_CallXXX) enumPreHandle = EnumPreHandle.No_Prehandle;
        CallXXXLost?.Invoke();
    }

    /// <summary>
    /// The action the current choice asks for on this own turn (from the permission flags the
    /// turn's buttons set); the choice is used up either way. <paramref name="callAmount"/> is the
    /// amount the call button would send.
    /// </summary>
    public PreHandleOutcome ActionPreHandle(double callAmount)
    {
        var choice = enumPreHandle;
        enumPreHandle = EnumPreHandle.No_Prehandle;
        switch (choice)
        {
            case EnumPreHandle.Pre_FoldOrCheck:
                if (CheckCanCheck)
                {
                    LogUtils.LogError("can check then check");
                    return PreHandleOutcome.Check;
                }
                LogUtils.LogError("can not check then fold");
                return PreHandleOutcome.Fold;
            case EnumPreHandle.Pre_Check:
                return CheckCanCheck ? PreHandleOutcome.Check : PreHandleOutcome.None;
            case EnumPreHandle.Pre_AllIn:
                return CheckCanAllIN ? PreHandleOutcome.AllIn : PreHandleOutcome.None;
            case EnumPreHandle.Pre_CallAny:
                return CheckCanCallAny ? PreHandleOutcome.Call : PreHandleOutcome.None;
            case EnumPreHandle.Pre_CallXXX:
                return CheckCanCall && callAmount == CallXXXNum ? PreHandleOutcome.Call : PreHandleOutcome.None;
            default:
                return PreHandleOutcome.None;
        }
    }
}
